/*
 * Fills a caller-owned table from event kind to handler; the account and style handlers are
 * instances bound to the processor passed in.
 */
namespace ZintraSDK;

/// <summary>The SDK's own event handlers, in their fixed order; the processor looks here before the rules.</summary>
internal static class BuiltInHandlerTable
{
    /// <summary>
    /// Indexer writes replace an entry already under the same key, so filling a table twice does
    /// not throw.
    /// </summary>
    public static void Fill(Dictionary<string, Func<ZintraEvent, bool>> table, EventProcessor processor)
    {
        var accounts = new AccountHandlers(processor);
        var styles = new StyleAndSettingHandlers(processor);
        table["kpEarned"] = PointHandlers.KpEarned;
        table["supportOrg"] = PointHandlers.SupportOrg;
        table["login"] = accounts.Login;
        table["logout"] = accounts.Logout;
        table["addAccount"] = accounts.AddAccount;
        table["register"] = accounts.Register;
        // Needs the instance, because a stylesheet whose version is not the text "2" is stored on
        // its processor.
        table["setStylesheet"] = styles.SetStylesheet;
        table["setVar"] = StyleAndSettingHandlers.SetVar;
        table["log"] = DiagnosticHandlers.Log;
        table["jsException"] = DiagnosticHandlers.JsException;
        table["openUrl"] = DiagnosticHandlers.OpenUrl;
        // Never returns a result: it throws RequestedException, which the invoker has to catch.
        table["throwException"] = DiagnosticHandlers.ThrowException;
    }
}
