/*
 * Turns the script texts of RuleScripts into Jint's prepared form, so an interpreter runs a parsed
 * tree instead of text; the field initializers run together, forced early by RuleHostWarmUp or
 * else by the first use.
 */
using Acornima.Ast;
using Jint;
using JsEngine = Jint.Engine;

namespace ZintraSDK;

/// <summary>The rule host's fixed scripts, parsed once per process by the first interpreter's worker.</summary>
internal static class PreparedRuleScripts
{
    public static readonly Prepared<Script> SelfTest = JsEngine.PrepareScript(RuleScripts.SelfTest);
    public static readonly Prepared<Script> SendMessage = JsEngine.PrepareScript(RuleScripts.SendMessage);
    public static readonly Prepared<Script> Preamble = JsEngine.PrepareScript(RuleScripts.Preamble);
    public static readonly Prepared<Script> SupportedEventKinds = JsEngine.PrepareScript(RuleScripts.SupportedEventKinds);
    public static readonly Prepared<Script> InitFuncs = JsEngine.PrepareScript(RuleScripts.InitFuncs);
}
