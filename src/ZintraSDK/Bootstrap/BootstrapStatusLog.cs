/*
 * Turns the progress of the step just ended into a dictionary entry and a log line; Append has to
 * run before the next Begin, which overwrites the step name, start time and error.
 */
using System.Globalization;

namespace ZintraSDK;

/// <summary>One entry per finished step function, as the test automation reads them.</summary>
internal sealed class BootstrapStatusLog
{
    public List<Dictionary<string, object?>> Entries { get; } = [];

    public void Append(BootstrapProgress progress)
    {
        var state = progress.CurrentStep;
        var duration = DateTime.Now - progress.StepStartTime;
        var entry = new Dictionary<string, object?>
        {
            ["state"] = state,
            ["status"] = progress.Status,
            ["time"] = DateTime.Now.ToString(CultureInfo.CurrentCulture),
            ["duration"] = duration.ToString(@"hh\:mm\:ss\.fffffff", CultureInfo.InvariantCulture),
        };
        // Begin clears the message, so the key appears only when this step ended through Error.
        if (progress.ErrorMessage is not null)
        {
            entry["errorMessage"] = progress.ErrorMessage;
        }

        Entries.Add(entry);
        Logger.debug("BOOTSTRAP STEP " + state + ": " + progress.Status + " Time: " + entry["duration"]);
    }
}
