/*
 * Each hook has a wrapper here that passes a delegate and a readable name to Call, which catches
 * whatever the hook throws and hands it to Report. Logging needs a stage, so a failure in a
 * behaviour without one is rethrown to the caller.
 */
namespace Ludo.Engine.Nodes;

/// <summary>
/// Calls behaviour hooks. A hook that throws is logged to the stage's log and the frame goes on, so one
/// faulty screen cannot stop the whole client.
/// </summary>
internal static class Lifecycle
{
    public static void Created(Behaviour behaviour)
    {
        Call(behaviour, static b => b.OnCreated(), "created");
    }

    public static void Enabled(Behaviour behaviour)
    {
        Call(behaviour, static b => b.OnEnabled(), "enabled");
    }

    public static void Disabled(Behaviour behaviour)
    {
        Call(behaviour, static b => b.OnDisabled(), "disabled");
    }

    public static void Destroyed(Behaviour behaviour)
    {
        Call(behaviour, static b => b.OnDestroyed(), "destroyed");
    }

    public static void Start(Behaviour behaviour)
    {
        // Set before the hook runs, so the behaviour counts as started even when OnStart throws.
        behaviour.Started = true;
        Call(behaviour, static b => b.OnStart(), "start");
    }

    public static void Update(Behaviour behaviour)
    {
        Call(behaviour, static b => b.Update(), "update");
    }

    public static void AfterChildren(Behaviour behaviour)
    {
        Call(behaviour, static b => b.AfterChildren(), "after-children");
    }

    public static void Call(Behaviour behaviour, Action<Behaviour> hook, string hookName)
    {
        try
        {
            hook(behaviour);
        }
        catch (Exception error)
        {
            // The stage is looked up after the failure, so a hook that took its node off the stage
            // before throwing ends in the exception, not the log.
            Report(behaviour.Stage, $"{behaviour.GetType().Name} {hookName} hook", error);
        }
    }

    public static void Report(Stage? stage, string where, Exception error)
    {
        if (stage is null)
        {
            // Keeps the hook's own exception as the inner one, preserving its stack trace.
            throw new InvalidOperationException($"{where} failed", error);
        }

        stage.Log.Error($"{where} failed: {error}");
    }
}
