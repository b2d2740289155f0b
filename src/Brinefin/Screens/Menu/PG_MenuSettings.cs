using Engine.Core;

namespace Brinefin.Screens.Menu;

/// <summary>Deployment settings the menus present: where feedback goes and the maker's social page.</summary>
public static class PG_MenuSettings
{
    public const string DefaultSupportEmail = "support@brinefin.example";
    public const string DefaultSocialPageLink = "https://social.example/brinefin";

    private static Values Current => EngineRuntime.Scoped<Values>();

    public static string SupportEmail
    {
        get => Current.SupportEmail;
        set => Current.SupportEmail = value;
    }

    public static string SocialPageLink
    {
        get => Current.SocialPageLink;
        set => Current.SocialPageLink = value;
    }

    /// <summary>The settings of one engine runtime.</summary>
    private sealed class Values
    {
        public string SupportEmail = DefaultSupportEmail;
        public string SocialPageLink = DefaultSocialPageLink;
    }
}
