namespace Brinefin;

/// <summary>Deployment settings the menus present: where feedback goes and the maker's social page.</summary>
public static class PG_MenuSettings
{
    public const string DefaultSupportEmail = "support@brinefin.example";
    public const string DefaultSocialPageLink = "https://social.example/brinefin";

    public static string SupportEmail { get; set; } = DefaultSupportEmail;

    public static string SocialPageLink { get; set; } = DefaultSocialPageLink;

    public static void RestoreDefaults()
    {
        SupportEmail = DefaultSupportEmail;
        SocialPageLink = DefaultSocialPageLink;
    }
}
