using System.Runtime.ExceptionServices;
using System.Text;
using Popsmith.Platform.Services;

namespace Popsmith.Platform.Scenes;

/// <summary>What happens when a behaviour's callback throws.</summary>
public enum BehaviourFailureMode
{
    /// <summary>
    /// The game goes on: the failure is logged once, with the object's path, the component and the exception,
    /// and the behaviour is switched off so it cannot fail again every frame.
    /// </summary>
    Contain,

    /// <summary>The exception travels on to whoever ran the frame: a test that drives the host fails.</summary>
    Rethrow,
}

/// <summary>
/// The one failure policy for the engine's calls into behaviours (start, per frame, fixed step, trigger and
/// pointer notifications), matching what timed routines and tweens already do: one broken component must not
/// take the whole game down with it.
/// </summary>
public static class BehaviourFailures
{
    /// <summary>Contain in the game; test assemblies switch to <see cref="BehaviourFailureMode.Rethrow"/>.</summary>
    public static BehaviourFailureMode Mode { get; set; } = BehaviourFailureMode.Contain;

    /// <summary>Applies the policy to an exception thrown by <paramref name="behaviour"/>'s <paramref name="callback"/>.</summary>
    public static void Handle(Behaviour behaviour, string callback, Exception error)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        ArgumentNullException.ThrowIfNull(error);
        if (Mode == BehaviourFailureMode.Rethrow || error is OutOfMemoryException)
        {
            ExceptionDispatchInfo.Throw(error);
        }

        Log.Error($"{PathOf(behaviour.GameObject)}: {behaviour.GetType().FullName}.{callback} failed, the behaviour is disabled: {error}");
        try
        {
            behaviour.Enabled = false;
        }
        catch (Exception whileDisabling) when (whileDisabling is not OutOfMemoryException)
        {
            // Its own OnDisable failed as well; it stays off all the same.
            Log.Error($"{PathOf(behaviour.GameObject)}: {behaviour.GetType().FullName}.OnDisable failed too: {whileDisabling.Message}");
        }
    }

    /// <summary>The object's path from its root, as content files name objects: "Root/Child/Leaf".</summary>
    public static string PathOf(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var path = new StringBuilder(gameObject.Name);
        for (var parent = gameObject.Transform.Parent; parent is not null; parent = parent.Parent)
        {
            path.Insert(0, '/').Insert(0, parent.GameObject.Name);
        }

        return path.ToString();
    }
}
