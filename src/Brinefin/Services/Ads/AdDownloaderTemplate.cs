using Brinefin.Play;
using Engine.Assets;
using Engine.SceneObjects;

namespace Brinefin.Services.Ads;

/// <summary>The template the controller creates once per app run: an object carrying the <see cref="AdDownloader"/>.</summary>
public static class AdDownloaderTemplate
{
    public static void Register() =>
        Resources.RegisterTemplate(PG_GameController.AdDownloaderTemplate, () =>
        {
            var root = new GameObject(PG_GameController.AdDownloaderTemplate);
            root.AddComponent<AdDownloader>();
            return root;
        });
}
