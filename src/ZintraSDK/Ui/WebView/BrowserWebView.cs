namespace ZintraSDK;

/// <summary>
/// The desktop's stand-in for a web view: a page to load opens in the system browser; there is no page in
/// the program to run script in, to place or to show, so those calls only log.
/// </summary>
public sealed class BrowserWebView(SystemBrowser? browser = null) : IWebViewPlugin
{
    private readonly SystemBrowser browser = browser ?? new SystemBrowser();

    public void Init(string objectName) => Logger.debug("BrowserWebView.Init " + objectName);

    public void LoadURL(string url) => browser.Open(url);

    public void EvaluateJS(string js) => Logger.debug("BrowserWebView.EvaluateJS: no page runs script on the desktop");

    public void SetMargins(int left, int top, int right, int bottom)
    {
    }

    public void SetVisibility(bool visible)
    {
    }

    public void Destroy()
    {
    }
}
