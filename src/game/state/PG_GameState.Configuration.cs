using Engine;

namespace Brinefin;

public sealed partial class PG_GameState
{
    /// <summary>Applies a configuration document; a document that does not decode changes nothing.</summary>
    public void LoadJSONData(string text)
    {
        using var document = PG_GameConfiguration.Parse(text);
        if (document != null)
        {
            PG_GameConfiguration.Apply(this, document.RootElement);
        }
    }

    /// <summary>Applies the document cached by an earlier start, if one arrived.</summary>
    public void LoadJSONFromExecutable()
    {
        if (Settings.GetInt(PG_SettingsKeys.NewJsonDownloaded, 0) == 1)
        {
            LoadJSONData(Settings.GetString(PG_SettingsKeys.JsonGameData, ""));
        }
    }
}
