using System.Diagnostics.CodeAnalysis;

namespace Brinefin;

/// <summary>
/// The outside services the game calls: analytics, video ads, the social network, the game-services
/// platform and the game backend. <see cref="UseDesktop"/> is the one place that chooses them; the game's
/// start puts the desktop set in place, and a test may put others in place after it.
/// </summary>
public static class OutsideServices
{
    static OutsideServices() => PutDesktopInPlace();

    public static IAnalytics Analytics { get; set; }
    public static IVideoAds VideoAds { get; set; }
    public static ISocialNetwork SocialNetwork { get; set; }
    public static IGameServices GameServices { get; set; }
    public static IGameBackendService GameBackend { get; set; }

    /// <summary>The desktop stand-ins, fresh, in the plain panel look (the game's content installs its own).</summary>
    public static void UseDesktop()
    {
        PutDesktopInPlace();
        ServicePanelStyle.Current = ServicePanelStyle.Plain;
    }

    // The first use keeps whatever panel look is installed by then.
    [MemberNotNull(nameof(Analytics), nameof(VideoAds), nameof(SocialNetwork), nameof(GameServices), nameof(GameBackend))]
    private static void PutDesktopInPlace()
    {
        Analytics = new DesktopAnalytics();
        VideoAds = DesktopVideoAds.Standard();
        SocialNetwork = new LocalSocialNetwork();
        GameServices = new LocalGameServices();
        GameBackend = new LocalGameBackendService();
    }
}
