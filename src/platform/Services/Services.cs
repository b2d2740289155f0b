namespace Engine;

/// <summary>
/// The outside services the game calls. They start as the desktop implementations; a host or a test
/// may put others in place, and <see cref="UseDesktop"/> puts the desktop ones back.
/// </summary>
public static class Services
{
    private static Chosen C => EngineRuntime.Scoped<Chosen>();

    public static IAnalytics Analytics { get => C.Analytics; set => C.Analytics = value; }
    public static IVideoAds VideoAds { get => C.VideoAds; set => C.VideoAds = value; }
    public static ISocialNetwork SocialNetwork { get => C.SocialNetwork; set => C.SocialNetwork = value; }
    public static IGameServices GameServices { get => C.GameServices; set => C.GameServices = value; }
    public static IGameBackendService GameBackend { get => C.GameBackend; set => C.GameBackend = value; }

    public static void UseDesktop()
    {
        Analytics = new DesktopAnalytics();
        VideoAds = DesktopVideoAds.Standard();
        SocialNetwork = new LocalSocialNetwork();
        GameServices = new LocalGameServices();
        GameBackend = new LocalGameBackendService();
        ServicePanelStyle.Current = ServicePanelStyle.Plain;
    }

    /// <summary>The services of one runtime.</summary>
    private sealed class Chosen
    {
        public IAnalytics Analytics = new DesktopAnalytics();
        public IVideoAds VideoAds = DesktopVideoAds.Standard();
        public ISocialNetwork SocialNetwork = new LocalSocialNetwork();
        public IGameServices GameServices = new LocalGameServices();
        public IGameBackendService GameBackend = new LocalGameBackendService();
    }
}
