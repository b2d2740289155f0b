using System.Text;

namespace ZintraSDK;

public sealed partial class ZintraBootstrap
{
    private const string AllReadyBanner = "****************************************************************** ALL COMPONENTS READY";

    /// <summary>The work of a step after "Initial"; null for an unknown name.</summary>
    private Action? StepWork(string state) => state switch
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
        userManager.init(bootstrapDelegate as UserManagerDelegate, OnUserManagerAnswer);
    }

    private void OnUserManagerAnswer(Dictionary<string, object?> answer)
    {
        Logger.debug("ZintraBootstrap.step (UserManager): UM init result " + ZintraJson.Serialize(answer));
        if (answer.GetValueOrDefault("status") is BootstrapSteps.Success)
        {
            bootstrapNextState = BootstrapSteps.LocalServer;
            determineZintraMode();
            currentStateStatus = BootstrapSteps.Success;
            return;
        }

        if (answer.GetValueOrDefault(UserResults.IrrecoverableKey) is not null && ZintraContext.userManager is UserManager userManager)
        {
            // The backend no longer knows the stored user: logging in again can never succeed, so the
            // record is dropped and the next attempt, at once, creates a new anonymous user.
            Logger.warning("ZintraBootstrap: the stored user is unknown to the backend; starting with a new user");
            userManager.reset();
            RetryAfter(BootstrapSteps.UserManager, 0);
            return;
        }

        RetryAfter(BootstrapSteps.UserManager, BootstrapSteps.UserManagerRetryFrames);
    }

    private void StartLocalServer()
    {
        var localServer = new LocalServer();
        ZintraContext.localServer = localServer;
        localServer.start(ZintraContext.embeddingScript, () =>
        {
            Logger.debug("ZintraBootstrap.step(LocalServer): LocalServer started. Port = " + localServer.port);
            bootstrapNextState = BootstrapSteps.JsRunner;
            currentStateStatus = BootstrapSteps.Success;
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
            if (ReferenceEquals(ZintraContext.bootstrap, this))
            {
                jsRunner.start(null, OnJsRunnerStarted);
            }
        });
        currentStateStatus = BootstrapSteps.Success;
    }

    private void OnJsRunnerStarted()
    {
        Logger.debug("ZintraEngine.Start: JsRunner started.");
        bootstrapNextState = BootstrapSteps.GetRulesFromServer;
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
                RetryAfter(BootstrapSteps.GetRulesFromServer, BootstrapSteps.RulesRetryFrames);
                return;
            }

            // A success without content (the schedule named no rules) is an empty rule set.
            rulesText = answer.GetValueOrDefault("content") is byte[] content ? Encoding.UTF8.GetString(content) : "";
            Logger.debug("Rules size " + rulesText.Length);
            bootstrapNextState = BootstrapSteps.GetAssetBundles;
            currentStateStatus = BootstrapSteps.Success;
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
                RetryAfter(BootstrapSteps.GetAssetBundles, BootstrapSteps.AssetBundlesRetryFrames);
                return;
            }

            Logger.debug("bootstrap - GetAssetBundles - success");
            ZintraContext.assetBundleResources?.initFromAssetBundle(answer.GetValueOrDefault("content") as byte[] ?? []);
            bootstrapNextState = BootstrapSteps.LoadRules;
            currentStateStatus = BootstrapSteps.Success;
        });
    }

    private void LoadRules()
    {
        var jsRunner = ZintraContext.jsRunner ?? throw Missing("rule host");
        jsRunner.loadRules(rulesText);
        bootstrapNextState = BootstrapSteps.EventProcessor;
        currentStateStatus = BootstrapSteps.Success;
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
        currentStateStatus = BootstrapSteps.Success;
        Logger.debug("EventProcessorReady.");
        Logger.debug(AllReadyBanner);
        finished = true;
        ZintraContext.status = ZintraContext.StatusReady;
        bootstrapDelegate?.bootstrapStatus(ZintraContext.StatusReady);
    }

    private static InvalidOperationException Missing(string component) => new("The SDK has no " + component + ".");
}
