using System.Globalization;
using Engine.Core;

namespace ZintraSDK;

/// <summary>The native bridge: facts the desktop answers in place of a device plug-in.</summary>
public static class ZintraNative
{
    /// <summary>When not empty, replaces the language the desktop reports.</summary>
    public static string overridePreferredLanguage { get => NativeFieldsSlot.overridePreferredLanguage; set => NativeFieldsSlot.overridePreferredLanguage = value; }

    /// <summary>The two-letter language of the desktop's UI culture ("" for the invariant culture).</summary>
    public static string getPreferredLanguage()
    {
        Logger.debug("ZintraNative.getPreferredLanguage");
        var language = string.IsNullOrEmpty(overridePreferredLanguage) ? DesktopLanguage() : overridePreferredLanguage;
        Logger.debug("ZintraNative.getPreferredLanguage " + language);
        return language;
    }

    public static string getHttpUserAgent()
    {
        Logger.debug("ZintraNative.getHttpUserAgent");
        const string agent = "?";
        Logger.debug("ZintraNative.getHttpUserAgent " + agent);
        return agent;
    }

    private static string DesktopLanguage() =>
        CultureInfo.CurrentUICulture.Equals(CultureInfo.InvariantCulture) ? "" : Engine.Device.Application.SystemLanguage;

    private static NativeFields NativeFieldsSlot => EngineRuntime.Scoped<NativeFields>();

    /// <summary>The language override of one engine runtime.</summary>
    private sealed class NativeFields
    {
        public string overridePreferredLanguage = "";
    }
}
