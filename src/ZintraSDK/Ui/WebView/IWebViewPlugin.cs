namespace ZintraSDK;

/// <summary>The platform's web view, as <see cref="ZintraWebView"/> drives it; its messages come back through the component.</summary>
public interface IWebViewPlugin
{
    /// <summary>Prepares the view; the plug-in addresses its callbacks to the scene object of that name.</summary>
    void Init(string objectName);

    void LoadURL(string url);

    void EvaluateJS(string js);

    void SetMargins(int left, int top, int right, int bottom);

    void SetVisibility(bool visible);

    void Destroy();
}
