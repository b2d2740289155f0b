/*
 * Keeps the runtime's lists of objects and components and runs their lifecycle hooks. Activate and
 * Deactivate turn active-state changes from GameObject into Awake, OnEnable and OnDisable, and
 * Enable queues components for RunStarts, which must run before the update passes will call them.
 * Destroy requests collect in two queues that ProcessDestroys empties; destroyed entries stay
 * listed, only flagged, until Compact removes them. That lets the passes go by index while hooks
 * add or destroy things. Hook exceptions are logged and do not end a pass.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Tasks;
using Engine.Tweens;

namespace Engine.SceneObjects;

/// <summary>
/// Every live scene object and component, and the per-frame lifecycle passes over them. Lists only
/// shrink in the frame's final phase, so callbacks may create or destroy objects while a pass runs.
/// </summary>
internal static class SceneGraph
{
    private static State S => EngineRuntime.Active.SceneGraphState;

    private enum Hook
    {
        Awake,
        OnEnable,
        Start,
        Update,
        FixedUpdate,
        LateUpdate,
        OnDisable,
        OnDestroy,
    }

    internal static List<GameObject> Objects => S.Objects;
    internal static List<Component> Components => S.Components;
    private static List<Component> PendingStart => S.PendingStart;
    private static List<Component> DestroyComponents => S.DestroyComponents;
    private static List<GameObject> DestroyObjects => S.DestroyObjects;

    /// <summary>
    /// A depth and not a flag, so a prototype built inside another does not end the outer one's
    /// mode. Begin and End calls must balance.
    /// </summary>
    internal static bool BuildingPrototype => S.PrototypeDepth > 0;

    internal static void BeginPrototype() => S.PrototypeDepth++;

    internal static void EndPrototype() => S.PrototypeDepth--;

    internal static void Register(GameObject o)
    {
        if (!o.IsPrototype)
        {
            Objects.Add(o);
        }
    }

    internal static void RegisterComponent(Component c) => Components.Add(c);

    /// <summary>The object became active: wake the component once, then enable it.</summary>
    internal static void Activate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (!c.Awakened)
        {
            // Set before the call, so an Awake that causes another activation is not run twice.
            c.Awakened = true;
            Call(c, Hook.Awake);
        }
        // Checked after Awake, which may have disabled the component or deactivated its object.
        if (c.Enabled && c.GameObject.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    /// <summary>The object stopped being active: disable and end its timed tasks.</summary>
    internal static void Deactivate(Component c)
    {
        Disable(c);
        // Coroutines end only on this path; clearing Enabled calls Disable directly and leaves
        // them running.
        if (c.RunningCoroutines > 0)
        {
            Scheduler.StopAll(c);
        }
    }

    internal static void Enable(Component c)
    {
        // EnableCalled pairs the hooks: OnEnable cannot repeat until Disable has cleared it, and
        // OnDisable needs an earlier OnEnable.
        if (c.EnableCalled || c.IsDestroyed)
        {
            return;
        }
        c.EnableCalled = true;
        c.EngineEnable();
        Call(c, Hook.OnEnable);
        // A component switched off and on before its first Start is queued twice; the Started
        // check in RunStarts still gives it one Start.
        if (!c.Started)
        {
            PendingStart.Add(c);
        }
    }

    internal static void Disable(Component c)
    {
        if (!c.EnableCalled)
        {
            return;
        }
        c.EnableCalled = false;
        // Reverse of Enable: engine bookkeeping is set up before OnEnable and removed after
        // OnDisable, so both hooks run with it in place.
        Call(c, Hook.OnDisable);
        c.EngineDisable();
    }

    internal static void RunStarts()
    {
        // With three entries queued, a component added by one of their Starts becomes the fourth.
        // It is not visited here, and removing the first three leaves it for the next call.
        int count = PendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            var c = PendingStart[i];
            if (!c.Started && c.IsActiveAndEnabled)
            {
                // Set before the call, so a Start that throws is not tried again and updates still
                // follow.
                c.Started = true;
                Call(c, Hook.Start);
            }
        }
        // Keep only what was added while the pass ran; skipped ones are queued again when enabled.
        PendingStart.RemoveRange(0, count);
    }

    internal static void RunUpdate() => RunPass(Hook.Update);

    internal static void RunFixedUpdate() => RunPass(Hook.FixedUpdate);

    internal static void RunLateUpdate() => RunPass(Hook.LateUpdate);

    private static void RunPass(Hook hook)
    {
        // Fixed at the beginning, so components created by a hook wait for the next pass.
        int count = Components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = Components[i];
            // Started keeps updates from coming before Start. The flags are read at each step, so
            // a component disabled by an earlier one in the same pass is skipped.
            if (c.Started && c.EnableCalled && !c.IsDestroyed)
            {
                Call(c, hook);
            }
        }
    }

    internal static void NotifyFocus(bool focused)
    {
        int count = Components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = Components[i];
            // Started is not required, so this hook may come before Start.
            if (c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnApplicationFocus(focused);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    internal static void NotifyPause(bool paused)
    {
        int count = Components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = Components[i];
            if (c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnApplicationPause(paused);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    internal static void QueueDestroy(GameObject o)
    {
        // Prototypes are ignored, as are objects already destroyed or queued.
        if (o.IsDestroyed || o.DestroyQueued || o.IsPrototype)
        {
            return;
        }
        o.DestroyQueued = true;
        DestroyObjects.Add(o);
    }

    internal static void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyQueued || !c.IsAttached)
        {
            return;
        }
        c.DestroyQueued = true;
        DestroyComponents.Add(c);
    }

    /// <summary>The frame's deferred destroys; OnDestroy handlers may queue more, which go too.</summary>
    internal static void ProcessDestroys()
    {
        // The inner loops read Count afresh and so pick up entries added as they run. A component
        // queued while objects are being destroyed misses its loop and needs another round.
        while (DestroyComponents.Count > 0 || DestroyObjects.Count > 0)
        {
            for (int i = 0; i < DestroyComponents.Count; i++)
            {
                DestroyNow(DestroyComponents[i]);
            }
            DestroyComponents.Clear();
            for (int i = 0; i < DestroyObjects.Count; i++)
            {
                DestroyNow(DestroyObjects[i]);
            }
            DestroyObjects.Clear();
        }
        Compact();
    }

    /// <summary>Destroys every root object that is not kept across scene loads.</summary>
    internal static void UnloadScene()
    {
        // Objects created by OnDestroy handlers are appended and reached by this same loop.
        // Entries keep their index, as removal waits for ProcessDestroys.
        for (int i = 0; i < Objects.Count; i++)
        {
            var o = Objects[i];
            if (!o.IsDestroyed && o.Transform.Parent == null && !o.Persistent)
            {
                DestroyNow(o);
            }
        }
        ProcessDestroys();
    }

    /// <summary>Tears everything down when the engine stops.</summary>
    internal static void DestroyAll()
    {
        for (int i = 0; i < Objects.Count; i++)
        {
            var o = Objects[i];
            // Unlike UnloadScene, this takes persistent roots too.
            if (!o.IsDestroyed && o.Transform.Parent == null)
            {
                DestroyNow(o);
            }
        }
        ProcessDestroys();
        Objects.Clear();
        Components.Clear();
        PendingStart.Clear();
        DestroyComponents.Clear();
        DestroyObjects.Clear();
        S.PrototypeDepth = 0;
    }

    internal static void DestroyNow(GameObject o)
    {
        if (o.IsDestroyed || o.BeingDestroyed)
        {
            return;
        }
        // The order matters: marking the tree makes the refresh switch it off, so OnDisable has
        // run throughout before the first OnDestroy. The mark also stops a handler from waking the
        // tree or starting this again.
        MarkBeingDestroyed(o);
        o.RefreshActiveState();
        o.Transform.DetachFromParentForDestroy();
        Teardown(o);
    }

    internal static void DestroyNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        Disable(c);
        // A component whose object was never active had no Awake and so gets no OnDestroy.
        if (c.Awakened)
        {
            Call(c, Hook.OnDestroy);
        }
        Scheduler.Forget(c);
        c.IsDestroyed = true;
        // Leaves the object's own list at once, but the global list only in Compact, because a
        // pass may be indexing it.
        c.GameObject.ComponentList.Remove(c);
        S.RemovedAny = true;
    }

    private static void MarkBeingDestroyed(GameObject o)
    {
        o.BeingDestroyed = true;
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            MarkBeingDestroyed(children[i].GameObject);
        }
    }

    private static void Teardown(GameObject o)
    {
        var components = o.ComponentList;
        // Nothing is removed here, so indexes hold. A component added by an OnDestroy handler does
        // not wake, as the object is inactive, but this loop still marks it.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (c.Awakened)
            {
                Call(c, Hook.OnDestroy);
            }
            Scheduler.Forget(c);
            c.IsDestroyed = true;
        }
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Teardown(children[i].GameObject);
        }
        TweenRunner.StopAll(o);
        // Set after components and children are done, so their OnDestroy handlers still see this
        // object as not destroyed.
        o.IsDestroyed = true;
        S.RemovedAny = true;
    }

    private static void Compact()
    {
        // Skips scanning both lists in frames where nothing was destroyed.
        if (!S.RemovedAny)
        {
            return;
        }
        S.RemovedAny = false;
        Objects.RemoveAll(static o => o.IsDestroyed);
        Components.RemoveAll(static c => c.IsDestroyed);
    }

    private static void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake:
                    c.Awake();
                    break;
                case Hook.OnEnable:
                    c.OnEnable();
                    break;
                case Hook.Start:
                    c.Start();
                    break;
                case Hook.Update:
                    c.Update();
                    break;
                case Hook.FixedUpdate:
                    c.FixedUpdate();
                    break;
                case Hook.LateUpdate:
                    c.LateUpdate();
                    break;
                case Hook.OnDisable:
                    c.OnDisable();
                    break;
                case Hook.OnDestroy:
                    c.OnDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            // Logged and swallowed, so the caller carries on: a component whose Awake throws is
            // still enabled.
            Log.Exception(e);
        }
    }

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal bool RemovedAny;
        internal int PrototypeDepth;
        internal readonly List<GameObject> Objects = new();
        internal readonly List<Component> Components = new();
        /// <summary>
        /// May hold destroyed, disabled or repeated entries; RunStarts filters them.
        /// </summary>
        internal readonly List<Component> PendingStart = new();
        internal readonly List<Component> DestroyComponents = new();
        internal readonly List<GameObject> DestroyObjects = new();
    }
}
