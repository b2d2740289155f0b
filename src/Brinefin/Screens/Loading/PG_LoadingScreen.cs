using System.Collections;
using System.Numerics;
using Brinefin.State;
using Engine.Device;
using Engine.Logging;
using Engine.SceneLoading;
using Engine.SceneObjects;
using Engine.SettingsStore;
using Engine.Tasks;

namespace Brinefin.Screens.Loading;

/// <summary>
/// The first scene's behaviour: asks once per install for agreement to the privacy policy, then loads
/// the game scene in the background behind a progress bar. The bar runs to half its width while the
/// scene loads, then eases towards full while the scene takes over.
/// </summary>
public sealed class PG_LoadingScreen : Component
{
    public const string AgreedKey = "PPAgreed";
    public const float FullWidth = 800f;
    public const float WaitBeforeLoading = 0.25f;
    public const float LoadedFraction = 0.5f;
    public const float ApproachPerFrame = 0.05f;

    public GameObject? ppPanel;

    /// <summary>The bar's root, shown while loading.</summary>
    public GameObject? loadingBar;

    /// <summary>The bar's fill, whose width follows the load.</summary>
    public RectTransform? loadingSpinner;

    public bool isGameLoaded;

    private static readonly WaitForSeconds Wait = new(WaitBeforeLoading);

    private readonly Action<LoadLocalGame> _onLoadGameComplete;
    private readonly Action<LoadLocalGame> _onLoadGameFailed;

    public PG_LoadingScreen()
    {
        _onLoadGameComplete = _ => OnLoadGameComplete();
        _onLoadGameFailed = _ => OnLoadGameFailed();
    }

    protected override void OnEnable()
    {
        if (!Application.IsDebugBuild)
        {
            LoadLocalGame.loadLocalComplete.Add(_onLoadGameComplete);
            LoadLocalGame.loadLocalFailed.Add(_onLoadGameFailed);
        }
    }

    protected override void OnDisable()
    {
        LoadLocalGame.loadLocalComplete.Remove(_onLoadGameComplete);
        LoadLocalGame.loadLocalFailed.Remove(_onLoadGameFailed);
    }

    public void OnLoadGameComplete()
    {
        isGameLoaded = true;
        Log.Info("OnLoadGameComplete");
    }

    public void OnLoadGameFailed()
    {
        isGameLoaded = false;
        Log.Info("OnLoadGameFailed");
    }

    protected override void Start()
    {
        PG_GameState.GetInstance.shouldShowHideMainMenu = true;
        // A build that ships content bundles copies and opens them while the game scene loads.
        if (PG_BundleCopyChain.HasPackagedBundles())
        {
            PG_BundleCopyChain.Run();
        }
        if (Settings.GetInt(AgreedKey, 0) != 0)
        {
            Agree();
        }
        else
        {
            ppPanel?.SetActive(true);
        }
    }

    /// <summary>The panel's agree button: remembered for good, then loading starts.</summary>
    public void Agree()
    {
        Settings.SetInt(AgreedKey, 1);
        Settings.Save();
        ppPanel?.SetActive(false);
        StartCoroutine(WaitThenLoad());
    }

    /// <summary>The panel's link to the policy.</summary>
    public void GotoPP() => Application.OpenUrl(PG_LoadingSettings.PrivacyPolicyLink);

    /// <summary>Loads the game scene at once, without the bar.</summary>
    public void LoadScene() => SceneManager.LoadScene(PG_GameState.GameSceneName);

    /// <summary>The bar's width while the scene loads: half the bar when the load is ready to switch.</summary>
    public static float WidthWhileLoading(float progress) => progress * LoadedFraction / SceneReadyProgress * FullWidth;

    /// <summary>The bar's next fraction while the loaded scene takes over: 5 % of the way left per frame.</summary>
    public static float NextFraction(float fraction) => fraction + (1f - fraction) * ApproachPerFrame;

    private const float SceneReadyProgress = 0.9f;

    private IEnumerator WaitThenLoad()
    {
        yield return Wait;
        loadingBar?.SetActive(true);
        var load = SceneManager.LoadSceneAsync(PG_GameState.GameSceneName);
        load.AllowSceneActivation = false;
        while (load.Progress < SceneReadyProgress)
        {
            SetWidth(WidthWhileLoading(load.Progress));
            yield return null;
        }
        load.AllowSceneActivation = true;
        float fraction = LoadedFraction;
        SetWidth(fraction * FullWidth);
        yield return null;
        while (!load.IsDone)
        {
            fraction = NextFraction(fraction);
            SetWidth(fraction * FullWidth);
            yield return null;
        }
        SetWidth(FullWidth);
        loadingBar?.SetActive(false);
    }

    private void SetWidth(float width)
    {
        if (loadingSpinner != null)
        {
            loadingSpinner.SizeDelta = new Vector2(width, loadingSpinner.SizeDelta.Y);
        }
    }
}
