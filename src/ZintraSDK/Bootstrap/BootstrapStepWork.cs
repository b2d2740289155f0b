using System.Text;

namespace ZintraSDK;

/// <summary>What each start-up step after "Initial" does with the SDK's components, and where its answer sends the sequence.</summary>
internal sealed class BootstrapStepWork(ZintraBootstrap owner, BootstrapProgress progress)
{
    private const string AllReadyBanner = "****************************************************************** ALL COMPONENTS READY";

    private bool downloadsSent;

    /// <summary>The rules script fetched in "GetRulesFromServer", loaded in "LoadRules".</summary>
    public string RulesText { get; private set; } = "";

    /// <summary>The work of a step; null for an unknown name.</summary>
    public Action? For(string state) => state switch
    {
        BootstrapSteps.UserManager => StartUserManager,
        BootstrapSteps.LocalServer => StartLocalServer,
        BootstrapSteps.JsRunner => StartJsRunner,
        BootstrapSteps.GetRulesFromServer => FetchRules,
        BootstrapSteps.GetAssetBundles => FetchAssetBundles,
        BootstrapSteps.LoadRules => LoadRules,
        BootstrapSteps.EventProcessor => StartEventProcessor,
        _ => null,
    };

    private void StartUserManager()
    {
        var userManager = ZintraContext.userManager as UserManager ?? throw Missing("user manager");
        userManager.init(owner.bootstrapDelegate as UserManagerDelegate, OnUserManagerAnswer);

        // After the user manager's start, which settles the preferred language the schedule is asked in.
        if (!downloadsSent)
        {
            downloadsSent = true;
            EarlyDownloads.Send();
        }
    }

    private void OnUserManagerAnswer(Dictionary<string, object?> answer)
    {
        Logger.debug("ZintraBootstrap.step (UserManager): UM init result " + ZintraJson.Serialize(answer));
        if (answer.GetValueOrDefault("status") is BootstrapSteps.Success)
        {
            progress.Continue(BootstrapSteps.LocalServer);
            ZintraModeChoice.Determine();
            progress.Succeed();
            return;
        }

        if (answer.GetValueOrDefault(UserResults.IrrecoverableKey) is not null && ZintraContext.userManager is UserManager userManager)
        {
            // The backend no longer knows the stored user: logging in again can never succeed, so the
            // record is dropped and the next attempt, at once, creates a new anonymous user.
            Logger.warning("ZintraBootstrap: the stored user is unknown to the backend; starting with a new user");
            userManager.reset();
            progress.RetryAfter(BootstrapSteps.UserManager, 0);
            return;
        }

        progress.RetryAfter(BootstrapSteps.UserManager, BootstrapSteps.UserManagerRetryFrames);
    }

    private void StartLocalServer()
    {
        var localServer = new LocalServer();
        ZintraContext.localServer = localServer;
        localServer.start(ZintraContext.embeddingScript, () =>
        {
            Logger.debug("ZintraBootstrap.step(LocalServer): LocalServer started. Port = " + localServer.port);
            progress.Succeed(BootstrapSteps.JsRunner);
        });
    }

    private void StartJsRunner()
    {
        var jsRunner = ZintraContext.jsRunner ?? throw Missing("rule host");
        jsRunner.init(null);
        var port = ZintraContext.localServer?.port ?? 0;
        Logger.debug("ZintraBootstrap.step(JsRunner): LocalServer port = " + port);
        jsRunner.setLocalServerPort(port);

        // The interpreter is made on a worker from the SDK's creation on; until it is, the step waits as for
        // an answer, and start runs on the main thread when it comes. A start left behind by a fresh start
        // in the same process does nothing.
        jsRunner.whenInterpreterReady(() =>
        {
            if (ReferenceEquals(ZintraContext.bootstrap, owner))
            {
                jsRunner.start(null, OnJsRunnerStarted);
            }
        });
        progress.Succeed();
    }

    private void OnJsRunnerStarted()
    {
        Logger.debug("ZintraEngine.Start: JsRunner started.");
        progress.Continue(BootstrapSteps.GetRulesFromServer);
    }

    private void FetchRules()
    {
        var ruleLoader = ZintraContext.ruleLoader ?? throw Missing("rule loader");
        ruleLoader.getRulesFromServer(answer =>
        {
            var status = answer.GetValueOrDefault("status");
            Logger.debug("bootstrap - GetRulesFromServer " + status);
            if (status is not BootstrapSteps.Success)
            {
                progress.RetryAfter(BootstrapSteps.GetRulesFromServer, BootstrapSteps.RulesRetryFrames);
                return;
            }

            // A success without content (the schedule named no rules) is an empty rule set.
            RulesText = answer.GetValueOrDefault("content") is byte[] content ? Encoding.UTF8.GetString(content) : "";
            Logger.debug("Rules size " + RulesText.Length);
            progress.Succeed(BootstrapSteps.GetAssetBundles);
        });
    }

    private void FetchAssetBundles()
    {
        var loader = ZintraContext.assetBundleLoader ?? throw Missing("theme bundle loader");
        loader.getAssetBundlesFromServer(answer =>
        {
            var status = answer.GetValueOrDefault("status");
            Logger.debug("bootstrap - GetAssetBundles " + status);
            if (status is not BootstrapSteps.Success)
            {
                progress.RetryAfter(BootstrapSteps.GetAssetBundles, BootstrapSteps.AssetBundlesRetryFrames);
                return;
            }

            Logger.debug("bootstrap - GetAssetBundles - success");
            ZintraContext.assetBundleResources?.initFromAssetBundle(answer.GetValueOrDefault("content") as byte[] ?? []);
            progress.Succeed(BootstrapSteps.LoadRules);
        });
    }

    private void LoadRules()
    {
        var jsRunner = ZintraContext.jsRunner ?? throw Missing("rule host");
        jsRunner.loadRules(RulesText);
        progress.Succeed(BootstrapSteps.EventProcessor);
    }

    private void StartEventProcessor()
    {
        var eventProcessor = ZintraContext.eventProcessor ?? throw Missing("event processor");
        var jsRunner = ZintraContext.jsRunner ?? throw Missing("rule host");

        // The processor's own request for the supported kinds comes before it is the rule host's
        // delegate and is dropped; the request after the delegate is set fills its list.
        eventProcessor.init();
        jsRunner.setDelegate(eventProcessor);
        jsRunner.callInitFuncs();
        jsRunner.requestSupportedEventKinds();
        progress.Succeed();
        Logger.debug("EventProcessorReady.");
        Logger.debug(AllReadyBanner);
        progress.Finish();
        ZintraContext.status = ZintraContext.StatusReady;
        owner.bootstrapDelegate?.bootstrapStatus(ZintraContext.StatusReady);
    }

    private static InvalidOperationException Missing(string component) => new("The SDK has no " + component + ".");
}
