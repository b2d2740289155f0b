using Engine.SceneObjects;

namespace Brinefin.Screens.Tutorial;

/// <summary>The mini tutorial shown at the start of every run.</summary>
public interface IPG_Tutorial
{
    GameObject GameObject { get; }

    /// <summary>Starts one cycle of the hand-and-fish animation.</summary>
    void StartTutorial();
}
