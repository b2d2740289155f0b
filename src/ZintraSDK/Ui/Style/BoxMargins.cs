namespace ZintraSDK;

/// <summary>The four margins of a box or field, read from a document's "margins" record or its "margin" text.</summary>
public readonly record struct BoxMargins(float margin, float left, float right, float top, float bottom)
{
    /// <summary>
    /// With a record, "all" sets every side and each given side then overrides it; without one, the
    /// single "margin" sets all four. <paramref name="defaults"/> stays where neither says anything.
    /// </summary>
    public static BoxMargins Read(MarginSpec? spec, string? margin, BoxMargins defaults)
    {
        if (spec is not null)
        {
            var all = spec.all is null ? (float?)null : LayoutNumber.Parse(spec.all, "margins.all");
            return defaults with
            {
                left = Side(spec.left, "margins.left", all, defaults.left),
                right = Side(spec.right, "margins.right", all, defaults.right),
                top = Side(spec.top, "margins.top", all, defaults.top),
                bottom = Side(spec.bottom, "margins.bottom", all, defaults.bottom),
            };
        }

        if (margin is null)
        {
            return defaults;
        }

        var each = LayoutNumber.Parse(margin, "margin");
        return new BoxMargins(each, each, each, each, each);
    }

    private static float Side(string? text, string what, float? all, float fallback) =>
        text is null ? all ?? fallback : LayoutNumber.Parse(text, what);
}
