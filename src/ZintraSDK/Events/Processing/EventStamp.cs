/*
 * Completes an event in place: a request id in the dictionary wins over the event's field, while
 * for the kind the field wins; times and orientation are overwritten on each call, and game and
 * user are filled in only where their keys are absent.
 */
namespace ZintraSDK;

/// <summary>What every event sent to the processor carries: its request id, times, orientation, kind, game and user.</summary>
internal static class EventStamp
{
    public static void Apply(ZintraEvent evt)
    {
        var dict = evt.dict ??= new Dictionary<string, object?>();
        // An event sent again with its stored dictionary keeps its id here; a numeric 42 becomes
        // "42".
        if (dict.TryGetValue("requestId", out var givenId) && givenId is not null)
        {
            evt.requestId = Convert.ToString(givenId, System.Globalization.CultureInfo.InvariantCulture);
        }

        if (evt.requestId is null)
        {
            evt.requestId = RequestId.New();
            dict["requestId"] = evt.requestId;
        }

        // Logged before the stamping below, so the line shows the times and orientation the
        // dictionary came with, if any.
        if (Logger.isWritten(Logger.Priority.INFO))
        {
            Logger.info("EventProcessor.sendEvent: Sending " + evt.kind + " ID=" + evt.requestId + " " + EventLogText.Dict(dict) + " mode=" + ZintraContext.zintraMode);
        }

        dict["timeCreated"] = Util.unixTimestampNow();
        dict["timeUtcOffset"] = Device.getTzOffset();
        dict["deviceOrientation"] = Device.getScreenOrientationString();

        if (evt.kind is not null)
        {
            dict["kind"] = evt.kind;
        }
        else if (dict.TryGetValue("kind", out var kind) && kind is not null)
        {
            evt.kind = kind as string ?? Convert.ToString(kind, System.Globalization.CultureInfo.InvariantCulture);
        }

        // A key present with a null value counts as given and stays null.
        if (!dict.ContainsKey("game"))
        {
            dict["game"] = ZintraContext.ZintraAppId;
        }

        var user = ZintraContext.userManager?.getUserStatus();
        if (!dict.ContainsKey("user") && user is not null)
        {
            dict["user"] = user.userId;
        }
    }
}
