/*
 * Fills the table of built-in handlers, pairing each event name with a method. The point and
 * diagnostic handlers and setVar are static methods, while the account handlers and setStylesheet
 * belong to objects built around this processor.
 */
namespace ZintraSDK;

public partial class EventProcessor
{
    /// <summary>The SDK's own handlers, in their fixed order; the processor looks here before the rules.</summary>
    partial void AddBuiltInHandlers()
    {
        // One object serves login, logout, addAccount and register, so all four work on the same
        // processor.
        var accounts = new AccountHandlers(this);
        var styles = new StyleAndSettingHandlers(this);
        builtInHandlers["kpEarned"] = PointHandlers.KpEarned;
        builtInHandlers["supportOrg"] = PointHandlers.SupportOrg;
        builtInHandlers["login"] = accounts.Login;
        builtInHandlers["logout"] = accounts.Logout;
        builtInHandlers["addAccount"] = accounts.AddAccount;
        builtInHandlers["register"] = accounts.Register;
        builtInHandlers["setStylesheet"] = styles.SetStylesheet;
        builtInHandlers["setVar"] = StyleAndSettingHandlers.SetVar;
        builtInHandlers["log"] = DiagnosticHandlers.Log;
        builtInHandlers["jsException"] = DiagnosticHandlers.JsException;
        builtInHandlers["openUrl"] = DiagnosticHandlers.OpenUrl;
        builtInHandlers["throwException"] = DiagnosticHandlers.ThrowException;
    }
}
