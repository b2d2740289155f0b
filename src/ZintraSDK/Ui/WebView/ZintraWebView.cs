using Engine.SceneObjects;

namespace ZintraSDK;

/// <summary>
/// Wraps the platform's web view so that SDK content can be shown as a page and the page can send messages
/// back. Every call is skipped while no web view exists.
/// </summary>
public class ZintraWebView : Component
{
    /// <summary>Makes the platform's web view; the desktop's opens pages in the system browser.</summary>
    public Func<IWebViewPlugin> pluginFactory = () => new BrowserWebView();

    public Action<string>? callback;

    public IWebViewPlugin? webView { get; private set; }

    public bool mIsKeyboardVisible;

    public bool IsKeyboardVisible => mIsKeyboardVisible;

    public void Init(Action<string>? cb)
    {
        Logger.debug("ZintraWebView.Init. InEditor = " + false);
        callback = cb;
        webView = pluginFactory();
        webView.Init(GameObject.Name);
    }

    public void LoadURL(string url) => webView?.LoadURL(url);

    public object? EvaluateJS(string js)
    {
        Logger.debug("Calling webView.EvaluateJS " + js);
        webView?.EvaluateJS(js);
        return null;
    }

    public void SetMargins(int left, int top, int right, int bottom) => webView?.SetMargins(left, top, right, bottom);

    public void SetVisibility(bool v) => webView?.SetVisibility(v);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The web view's placing call; the plug-in places itself by margins.")]
    public void SetCenterPositionWithScale(System.Numerics.Vector2 center, System.Numerics.Vector2 scale)
    {
    }

    /// <summary>A message from the page.</summary>
    public void CallFromJS(string message)
    {
        Logger.debug("ZintraWebView.CallFromJS: " + message);
        if (!string.IsNullOrEmpty(message))
        {
            callback?.Invoke(message);
        }
    }

    public void SetKeyboardVisible(string text) => mIsKeyboardVisible = text == "true";

    public void rpcFromNative(string message) => Logger.debug("ZintraWebView.rpcFromNative: " + message);

    protected override void OnDestroy() => webView?.Destroy();
}
