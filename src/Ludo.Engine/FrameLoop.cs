using System.Buffers;
using Ludo.Engine.Nodes;

namespace Ludo.Engine;

/// <summary>
/// The one written order of a frame. Stage: clock, main-thread queue, input, the scene tree, the
/// persistent tree, end-of-frame waits, a pending scene load, preferences saved if changed (throttled). Each live
/// node: start hooks of newly live behaviours, its tweens, its delayed calls and routines, Update,
/// its children in draw order, then after-children hooks.
/// </summary>
internal static class FrameLoop
{
    public static void RunFrame(Stage stage, long realDeltaTicks)
    {
        stage.Clock.BeginFrame(realDeltaTicks);
        stage.Input.BeginFrame();
        stage.MainThread.Drain(error => stage.Log.Error($"Main-thread work failed: {error}"));
        stage.Input.Dispatch();
        RunNode(stage, stage.SceneRoot);
        RunNode(stage, stage.PersistentRoot);
        stage.RunEndOfFrame();
        stage.Scenes.ApplyPending();
        SavePreferences(stage);
    }

    private static void RunNode(Stage stage, Node node)
    {
        if (!node.IsLive)
        {
            return;
        }

        int behaviourCount = node.Behaviours.Count;
        Behaviour[]? behaviours = behaviourCount == 0 ? null : Snapshot(node.Behaviours);
        for (int i = 0; i < behaviourCount; i++)
        {
            Behaviour behaviour = behaviours![i];
            if (behaviour.IsLive && !behaviour.Started)
            {
                Lifecycle.Start(behaviour);
            }
        }

        if (node.HasScheduler)
        {
            node.Tweens.Update(stage);
            node.Scheduler.RunScheduled(stage);
        }

        for (int i = 0; i < behaviourCount; i++)
        {
            if (behaviours![i].IsLive)
            {
                Lifecycle.Update(behaviours[i]);
            }
        }

        int childCount = node.Children.Count;
        if (childCount > 0)
        {
            Node[] children = Snapshot(node.Children);
            for (int i = 0; i < childCount; i++)
            {
                if (children[i].Parent == node)
                {
                    RunNode(stage, children[i]);
                }
            }

            ArrayPool<Node>.Shared.Return(children, clearArray: true);
        }

        for (int i = 0; i < behaviourCount; i++)
        {
            if (behaviours![i].IsLive)
            {
                Lifecycle.AfterChildren(behaviours[i]);
            }
        }

        if (behaviours is not null)
        {
            ArrayPool<Behaviour>.Shared.Return(behaviours, clearArray: true);
        }
    }

    private static T[] Snapshot<T>(IReadOnlyList<T> items)
    {
        T[] copy = ArrayPool<T>.Shared.Rent(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            copy[i] = items[i];
        }

        return copy;
    }

    /// <summary>Saves changed preferences, at most once per <see cref="Stage.PreferenceSaveInterval"/> of real time: each save flushes to disk.</summary>
    private static void SavePreferences(Stage stage)
    {
        long now = stage.Clock.RealTicks;
        if (stage.LastPreferenceSave is long last && now - last < stage.PreferenceSaveInterval.Ticks)
        {
            return;
        }

        try
        {
            if (stage.Preferences.SaveIfChanged())
            {
                stage.LastPreferenceSave = now;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            stage.LastPreferenceSave = now;
            stage.Log.Error($"Saving preferences failed: {error.Message}");
        }
    }
}
