using Brinefin.State;
using Engine.Core;

namespace Brinefin.Services.Ads;

/// <summary>Deployment settings of the ads: the ad server's image folder, which bare image names are prefixed with, and the videos' sources.</summary>
public static class PG_AdSettings
{
    public const string ImageFolderPath = "/ads/images/";
    public const string OwnVideoPath = "/ads/brinefin-own.mp4";

    private static Values Current => EngineRuntime.Scoped<Values>();

    /// <summary>The image folder address, ending in "/images/"; by default on the game backend.</summary>
    public static string ImageFolder
    {
        get => Current.ImageFolder ?? PG_GameSettings.GameBackendAddress.TrimEnd('/') + ImageFolderPath;
        set => Current.ImageFolder = value;
    }

    /// <summary>Where the rewarded video stand-in fetches its video in a window; by default the game backend's own ad.</summary>
    public static string RewardedVideoAddress
    {
        get => Current.RewardedVideoAddress ?? PG_GameSettings.GameBackendAddress.TrimEnd('/') + OwnVideoPath;
        set => Current.RewardedVideoAddress = value;
    }

    /// <summary>Whether ad videos are decoded into a texture (a window) or only timed by their length (headless).</summary>
    public static bool DecodeVideo
    {
        get => Current.DecodeVideo;
        set => Current.DecodeVideo = value;
    }

    /// <summary>The settings of one engine runtime.</summary>
    private sealed class Values
    {
        public string? ImageFolder;
        public string? RewardedVideoAddress;
        public bool DecodeVideo;
    }
}
