/*
 * Hands out one facade per engine runtime: instance looks in the runtime's EngineFields slot under
 * a lock and constructs the engine when the slot is empty. The base constructor builds the
 * components through ZintraContext.createAll, so that work runs on the thread of the first caller.
 */
using Engine.Core;

namespace ZintraSDK;

/// <summary>The process-wide facade; the first use of <see cref="instance"/> creates the whole SDK.</summary>
public sealed class ZintraEngine : ZintraEngineBase
{
    private static readonly object InstanceLock = new();
    private static ZintraEngine? theInstance { get => EngineFieldsSlot.theInstance; set => EngineFieldsSlot.theInstance = value; }

    private ZintraEngine()
    {
    }

    public static ZintraEngine instance
    {
        get
        {
            lock (InstanceLock)
            {
                if (theInstance is null)
                {
                    Logger.debug("ZintraSDK.instance creating");
                    // The slot is filled after the constructor returns; if that throws, it stays
                    // null and the next access constructs again.
                    theInstance = new ZintraEngine();
                    Logger.debug("ZintraSDK.get: Created instance ");
                }

                return theInstance;
            }
        }
    }

    private static EngineFields EngineFieldsSlot => EngineRuntime.Scoped<EngineFields>();

    /// <summary>The facade of one engine runtime.</summary>
    private sealed class EngineFields
    {
        public ZintraEngine? theInstance;
    }
}
