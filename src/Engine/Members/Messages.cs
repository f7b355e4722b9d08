using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Members;

/// <summary>
/// Named messages: an operation is called on every component of an object whose member table lists it
/// with that argument shape, in component order, enabled or not. No receiver is not an error. Objects
/// inactive in the hierarchy or pending destruction receive nothing (their components may never have
/// been created).
/// </summary>
public static class Messages
{
    /// <summary>Returns the number of components that received the message.</summary>
    public static int Send(GameObject? target, string name, MessageArg arg)
    {
        if (!EngineObject.Exists(target) || !target._activeInHierarchy || target._destroyPending) return 0;
        int received = 0;
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || c is Transform) continue;
            var table = c.Members;
            var op = table.FindOperation(name, arg.Shape);
            if (op is null)
            {
                if (table.HasAnyOperation(name))
                    Log.Warning($"{c.GetType().Name}.{name} does not take a {arg.Shape} argument; skipped.");
                continue;
            }
            received++;
            try
            {
                op(c, arg);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"message \"{name}\" on {c.Transform.Path}");
                if (Log.RethrowContainedFaults) throw new ContainedFaultException("message " + name, ex);
            }
        }
        return received;
    }

    /// <summary>Sends to the first active object tagged <paramref name="tag"/>, looked up at each call.</summary>
    public static int SendToTag(string tag, string name, MessageArg arg) => Send(GameObject.FindWithTag(tag), name, arg);
}
