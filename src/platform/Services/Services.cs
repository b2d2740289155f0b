namespace Engine;

/// <summary>
/// The outside services the game calls. They start as the desktop implementations; a host or a test
/// may put others in place, and <see cref="UseDesktop"/> puts the desktop ones back.
/// </summary>
public static class Services
{
    public static IAnalytics Analytics { get; set; } = new DesktopAnalytics();
    public static IVideoAds VideoAds { get; set; } = DesktopVideoAds.Standard();
    public static ISocialNetwork SocialNetwork { get; set; } = new LocalSocialNetwork();
    public static IGameServices GameServices { get; set; } = new LocalGameServices();
    public static IGameBackendService GameBackend { get; set; } = new LocalGameBackendService();

    public static void UseDesktop()
    {
        Analytics = new DesktopAnalytics();
        VideoAds = DesktopVideoAds.Standard();
        SocialNetwork = new LocalSocialNetwork();
        GameServices = new LocalGameServices();
        GameBackend = new LocalGameBackendService();
        ServicePanelStyle.Current = ServicePanelStyle.Plain;
    }
}
