using Brinefin.Screens.Menu;
using Brinefin.Sound;
using Brinefin.State;
using Engine.SceneObjects;

namespace Brinefin.Screens.Hud;

/// <summary>
/// The 3-2-1 countdown before a paused run goes on. It steps on whole seconds of real time, because
/// game time stands still until it ends, so it lasts between 2 and 3 seconds; a late frame moves it on
/// as many steps as the clock has passed, so it always ends.
/// </summary>
public sealed class PG_ResumeTimer : Component
{
    public const int StartCount = 3;

    public int counter = StartCount;
    public PG_WorldLabel? text;

    /// <summary>Whole seconds of real time when the countdown began.</summary>
    public int firstTimeValueOnGameResume;

    private bool _timing;

    protected override void OnEnable()
    {
        _timing = false;
        ShowCounter();
    }

    protected override void Update()
    {
        var now = (int)Engine.Timing.Time.RealtimeSinceStartup;
        if (!_timing)
        {
            firstTimeValueOnGameResume = now;
            _timing = true;
        }
        var first = firstTimeValueOnGameResume;
        if (now >= first + 1 && counter == 3)
        {
            UpdateTimer();
        }

        if (now >= first + 2 && counter == 2)
        {
            UpdateTimer();
        }

        if (now >= first + 3 && counter == 1)
        {
            ResumeGame();
        }
    }

    public void UpdateTimer()
    {
        counter--;
        ShowCounter();
    }

    /// <summary>Ends the countdown: the run goes on with its music.</summary>
    public void ResumeGame()
    {
        counter = StartCount;
        firstTimeValueOnGameResume = 0;
        _timing = false;
        GameObject.SetActive(false);
        PG_GameState.GetInstance.gamePaused = false;
        Engine.Timing.Time.TimeScale = 1f;
        PG_Sound.Manager?.PlayBgMusic();
    }

    private void ShowCounter()
    {
        if (text != null)
        {
            text.Text = PG_NumberText.Of(counter);
        }
    }
}
