using Engine.Core;

namespace Brinefin.Services;

/// <summary>
/// The outside services the game calls: analytics, video ads, the social network, the game-services
/// platform and the game backend, one set per engine runtime. <see cref="UseDesktop"/> is the one place that
/// chooses them; the game's start puts the desktop set in place, and a test may put others in place after it.
/// </summary>
public static class OutsideServices
{
    private static Chosen C => EngineRuntime.Scoped<Chosen>();

    public static IAnalytics Analytics { get => C.Analytics; set => C.Analytics = value; }
    public static IVideoAds VideoAds { get => C.VideoAds; set => C.VideoAds = value; }
    public static ISocialNetwork SocialNetwork { get => C.SocialNetwork; set => C.SocialNetwork = value; }
    public static IGameServices GameServices { get => C.GameServices; set => C.GameServices = value; }
    public static IGameBackendService GameBackend { get => C.GameBackend; set => C.GameBackend = value; }

    /// <summary>The desktop stand-ins, fresh, in the plain panel look (the game's content installs its own).</summary>
    public static void UseDesktop()
    {
        C.PutDesktopInPlace();
        ServicePanelStyle.Current = ServicePanelStyle.Plain;
    }

    /// <summary>The services of one runtime; the first use keeps whatever panel look is installed by then.</summary>
    private sealed class Chosen
    {
        public IAnalytics Analytics = null!;
        public IVideoAds VideoAds = null!;
        public ISocialNetwork SocialNetwork = null!;
        public IGameServices GameServices = null!;
        public IGameBackendService GameBackend = null!;

        public Chosen() => PutDesktopInPlace();

        public void PutDesktopInPlace()
        {
            Analytics = new DesktopAnalytics();
            VideoAds = DesktopVideoAds.Standard();
            SocialNetwork = new LocalSocialNetwork();
            GameServices = new LocalGameServices();
            GameBackend = new BackendGameService();
        }
    }
}
