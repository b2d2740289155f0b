/*
 * Builds four tables of named functions and registers them with the dispatcher that serves the
 * rules' native calls. Each entry reads its arguments by member name, asks a supplied delegate for
 * the engine, and passes back the engine's result. No state is kept here; engines are looked up
 * again on every call.
 */
namespace ZintraSDK;

/// <summary>
/// The native classes "user_eng", "exp_eng", "cause_eng" and "game_eng" that rules reach through
/// <c>Zintra.call</c>: each function maps the request's members onto one engine operation. The engines
/// are those of the context's database at the time of the call.
/// </summary>
internal static class EngineRuleClasses
{
    /// <summary>
    /// Only stores delegates, so it can run before a database exists: `eng()` is evaluated inside
    /// each function, not while the tables are built.
    /// </summary>
    public static void registerAll(NativeCallDispatcher dispatcher)
    {
        dispatcher.register("user_eng", UserEngClass(static () => Current().userEng));
        dispatcher.register("exp_eng", ExpEngClass(static () => Current().expEng));
        dispatcher.register("cause_eng", CauseEngClass(static () => Current().causeEng));
        dispatcher.register("game_eng", GameEngClass(static () => Current().gameEng));
    }

    /// <summary>
    /// The `as` cast yields null for a missing database and for one of another type, so both throw
    /// here, during the rule's call.
    /// </summary>
    private static Database Current() =>
        ZintraContext.database as Database ?? throw new InvalidOperationException("No local database.");

    private static NativeFunctionTable UserEngClass(Func<UserEng> eng) => new NativeFunctionTable()
        .add("getCurrentUser", _ =>
        {
            var user = eng().getCurrentUser();
            Logger.debug("LocalServer: getCurrentUser() returned", user);
            return user;
        })
        .add("getCurrentUserStatus", _ => eng().getCurrentUserStatus())
        .add("getUser", a => eng().getUser(a.Text("userId")))
        .add("getUserCollection", a => eng().getUserCollection(a.Text("userId"), a.Text("collId")))
        .add("getUserAchievement", a => eng().getUserAchievement(a.Text("userId")))
        .add("getUserFriends", a => eng().getUserFriends(a.Text("userId")))
        .add("getSupports", a => eng().getSupports(a.Object("query")))
        .add("getUserSettings", a => eng().getUserSettings(a.Text("userId"), a.Object("query")))
        .add("getUserSetting", a => eng().getUserSetting(a.Text("userId"), a.Text("gameId"), a.Text("name")))
        .add("setUserSetting", a =>
        {
            // Only the name is refused when null; a null "gameId", for example, passes through and
            // `setUserSetting` replaces it with the SDK's application id.
            var name = a.Text("name") ?? throw new NativeArgumentException("Argument 'name' must be a text, not null.");
            eng().setUserSetting(a.Text("userId"), a.Text("gameId"), name, a.Value("value"));
            return null;
        })
        .add("getUserExpGroups", a => eng().getUserExpGroups(a.Text("userId")));

    /// <summary>
    /// Only `getUserExpGroups` completes rows with "expName" and "egName"; the other two return
    /// them as stored, with names only if an earlier completion added them.
    /// </summary>
    private static NativeFunctionTable ExpEngClass(Func<ExpEng> eng) => new NativeFunctionTable()
        .add("getUserExpGroups", a => eng().getUserExpGroups(a.Text("userId")))
        .add("getUserExpGroup", a => eng().getUserExpGroup(a.Text("userId"), a.Text("expId")))
        .add("searchUserExpGroup", a => eng().searchUserExpGroup(a.Object("query")));

    private static NativeFunctionTable CauseEngClass(Func<CauseEng> eng) => new NativeFunctionTable()
        .add("getCause", a => eng().getCause(a.Text("causeId")))
        .add("searchCause", a => eng().searchCause(a.Object("query")))
        .add("getCauses", _ => eng().getCauses());

    /// <summary>
    /// `getGame` gives null for an unknown id and also for the id of a row that is not a "Game".
    /// </summary>
    private static NativeFunctionTable GameEngClass(Func<GameEng> eng) => new NativeFunctionTable()
        .add("getGame", a => eng().getGame(a.Text("gameId")))
        .add("getGames", _ => eng().getGames());
}
