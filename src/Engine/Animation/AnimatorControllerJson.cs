/*
 * Builds an AnimatorController from JSON text, throwing at the first entry that breaks a rule
 * instead of returning a partial result. Parse opens the document and reads parameters, states,
 * the default state and transitions in that fixed order, whatever their order in the text, because
 * the later sections look names up in what the controller already holds. Each Read method takes
 * one array element, checks its shape and keys, then adds to the controller or, for a condition,
 * returns the value to add. A path such as "transitions[2].conditions[0].mode" is passed down and
 * extended, so that an error can point at the element that caused it.
 */
using System.Text.Json;
using static Noctaris.Engine.Animation.AnimationJson;

namespace Noctaris.Engine.Animation;

/// <summary>Reads the animator data format described on <see cref="AnimatorController.FromJson"/>.</summary>
internal static class AnimatorControllerJson
{
    /// <summary>
    /// The product is 4,194,304 and is computed as an int before widening, so a limit of 2 GiB or
    /// more needs a long factor to compile.
    /// </summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Each list goes to the key check together with its object, so a key newly read by one of the
    /// methods below belongs in the matching list too.
    /// </summary>
    private static readonly string[] RootKeys = { "name", "parameters", "defaultState", "states", "transitions" };
    private static readonly string[] ParameterKeys = { "name", "type", "default" };
    private static readonly string[] StateKeys = { "name", "clip", "speed", "loop", "behaviours" };
    private static readonly string[] TransitionKeys =
        { "from", "to", "conditions", "exitTime", "duration", "interruptible", "canRestartSelf" };
    private static readonly string[] ConditionKeys = { "parameter", "mode", "value" };

    public static AnimatorController Parse(string json, string source, Func<string, AnimationClip?>? findClip)
    {
        // The elements read below are views into this document and become unusable once it is
        // disposed, so values the controller keeps must be extracted inside this block.
        using (var doc = ParseObject(json, RootKeys, source))
        {
            var root = doc.RootElement;
            var controller = new AnimatorController(OptionalString(root, "name", source, "") ?? "Animator");

            if (root.TryGetProperty("parameters", out var parameters))
            {
                int i = 0;
                foreach (var p in Items(parameters, source, "parameters"))
                {
                    // The index is raised while the path is built, so paths count from zero: the
                    // third entry reports as "parameters[2]".
                    string at = $"parameters[{i++}]";
                    ReadParameter(controller, p, source, at);
                }
            }

            // The whole array is added before any transition is read, which lets a transition name
            // a state declared later in the list.
            if (root.TryGetProperty("states", out var states))
            {
                int i = 0;
                foreach (var s in Items(states, source, "states"))
                {
                    string at = $"states[{i++}]";
                    ReadState(controller, s, source, at, findClip);
                }
            }

            // Resolved only now because the lookup needs the states in place. Without the key,
            // DefaultState is not assigned here.
            string? defaultName = OptionalString(root, "defaultState", source, "");
            if (defaultName is not null)
            {
                controller.DefaultState = controller.FindState(defaultName)
                    ?? throw Fail(source, "defaultState", $"no state named \"{defaultName}\"");
            }

            if (root.TryGetProperty("transitions", out var transitions))
            {
                int i = 0;
                foreach (var t in Items(transitions, source, "transitions"))
                {
                    string at = $"transitions[{i++}]";
                    ReadTransition(controller, t, source, at);
                }
            }
            return controller;
        }
    }

    private static void ReadParameter(AnimatorController c, JsonElement p, string source, string at)
    {
        RequireObject(p, source, at);
        CheckKeys(p, ParameterKeys, source, at);
        string name = RequiredString(p, "name", source, at);
        string typeText = RequiredString(p, "type", source, at);
        var type = typeText switch
        {
            "trigger" => ParameterKind.Trigger,
            "bool" => ParameterKind.Bool,
            "int" => ParameterKind.Int,
            "float" => ParameterKind.Float,
            _ => throw Fail(source, at + ".type", $"expected trigger, bool, int or float, got \"{typeText}\""),
        };
        // The lookup ignores the type, so a bool and an int sharing one name also clash.
        if (c.FindParameter(name) is not null) throw Fail(source, at, $"parameter \"{name}\" is declared twice");
        var parameter = c.AddParameter(name, type);
        // Without a "default" the parameter keeps the values AddParameter gave it.
        if (!p.TryGetProperty("default", out var d)) return;
        string where = at + ".default";
        switch (type)
        {
            case ParameterKind.Bool:
                if (d.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(source, where, "expected true or false");
                parameter.DefaultBool = d.GetBoolean();
                break;
            case ParameterKind.Int:
                // The kind is tested first because TryGetInt32 throws on anything but a number. It
                // returns false for 1.5 or 3000000000, so both end in this error.
                if (d.ValueKind != JsonValueKind.Number || !d.TryGetInt32(out int iv)) throw Fail(source, where, "expected a whole number");
                parameter.DefaultInt = iv;
                break;
            case ParameterKind.Float:
                parameter.DefaultFloat = Number(d, source, where);
                break;
            // Only triggers get here, so even a "default" of false is refused for them.
            default:
                throw Fail(source, where, "a trigger has no default");
        }
    }

    private static void ReadState(AnimatorController c, JsonElement s, string source, string at, Func<string, AnimationClip?>? findClip)
    {
        RequireObject(s, source, at);
        CheckKeys(s, StateKeys, source, at);
        string name = RequiredString(s, "name", source, at);
        // ReadTransition tests "from" against this name before looking up states, so a state
        // carrying it could never be the origin of a transition.
        if (name == AnimatorController.AnyStateName) throw Fail(source, at + ".name", $"\"{name}\" stands for any state");
        if (c.FindState(name) is not null) throw Fail(source, at, $"state \"{name}\" is declared twice");
        AnimationClip? clip = null;
        string? clipName = OptionalString(s, "clip", source, at);
        if (clipName is not null)
        {
            // A null findClip and a lookup that returns null fail alike. A state that names no
            // clip skips this and is added with a null clip.
            clip = findClip?.Invoke(clipName)
                ?? throw Fail(source, at + ".clip", $"state \"{name}\": no clip \"{clipName}\"");
        }
        var state = c.AddState(name, clip);
        if (s.TryGetProperty("speed", out var speed)) state.Speed = Number(speed, source, at + ".speed");
        if (s.TryGetProperty("loop", out var loop)) state.Loop = Bool(loop, source, at + ".loop");
        if (s.TryGetProperty("behaviours", out var behaviours))
        {
            int i = 0;
            foreach (var b in Items(behaviours, source, at + ".behaviours"))
            {
                string bat = $"{at}.behaviours[{i++}]";
                state.AddBehaviour(StateBehaviourRegistry.ReadFactory(b, source, bat));
            }
        }
    }

    private static void ReadTransition(AnimatorController c, JsonElement t, string source, string at)
    {
        RequireObject(t, source, at);
        CheckKeys(t, TransitionKeys, source, at);
        string from = RequiredString(t, "from", source, at);
        string to = RequiredString(t, "to", source, at);
        // Only "from" may use the any-state name; "to" must be found among the states.
        var destination = c.FindState(to) ?? throw Fail(source, at + ".to", $"no state named \"{to}\"");
        StateTransition transition;
        if (from == AnimatorController.AnyStateName) transition = c.AddAnyStateTransition(destination);
        else
        {
            var origin = c.FindState(from) ?? throw Fail(source, at + ".from", $"no state named \"{from}\"");
            transition = origin.AddTransition(destination);
        }

        if (t.TryGetProperty("exitTime", out var exit))
        {
            // The key's presence alone turns the exit time on, so an "exitTime" of 0 counts as
            // one.
            transition.UsesExitTime = true;
            transition.ExitTime = Number(exit, source, at + ".exitTime");
        }
        if (t.TryGetProperty("duration", out var duration))
        {
            float d = Number(duration, source, at + ".duration");
            if (d < 0f) throw Fail(source, at + ".duration", "must not be negative");
            transition.Duration = d;
        }
        if (t.TryGetProperty("interruptible", out var interruptible))
            transition.Interruptible = Bool(interruptible, source, at + ".interruptible");
        if (t.TryGetProperty("canRestartSelf", out var self))
            transition.CanRestartSelf = Bool(self, source, at + ".canRestartSelf");

        if (t.TryGetProperty("conditions", out var conditions))
        {
            int i = 0;
            foreach (var cond in Items(conditions, source, at + ".conditions"))
            {
                string cat = $"{at}.conditions[{i++}]";
                transition.ConditionList.Add(ReadCondition(c, cond, source, cat));
            }
        }
        // Checked last because it depends on both settings. The count is 0 for a missing
        // "conditions" as well as for an empty array, so { "from": "A", "to": "B", "conditions":
        // [] } is refused, while adding an "exitTime" makes it valid.
        if (transition.ConditionList.Count == 0 && !transition.UsesExitTime)
            throw Fail(source, at, $"transition {from} -> {to} needs conditions or an exit time");
    }

    private static TransitionCondition ReadCondition(AnimatorController c, JsonElement e, string source, string at)
    {
        RequireObject(e, source, at);
        CheckKeys(e, ConditionKeys, source, at);
        string name = RequiredString(e, "parameter", source, at);
        var parameter = c.FindParameter(name) ?? throw Fail(source, at + ".parameter", $"no parameter named \"{name}\"");
        string modeText = RequiredString(e, "mode", source, at);
        var mode = modeText switch
        {
            "triggered" => ConditionMode.Triggered,
            "true" => ConditionMode.IsTrue,
            "false" => ConditionMode.IsFalse,
            "greater" => ConditionMode.Greater,
            "less" => ConditionMode.Less,
            "equal" => ConditionMode.Equal,
            "notEqual" => ConditionMode.NotEqual,
            _ => throw Fail(source, at + ".mode",
                $"expected triggered, true, false, greater, less, equal or notEqual, got \"{modeText}\""),
        };
        // Decides the rule for "value" below: the four comparisons require one, the other three
        // modes refuse it.
        bool numeric = mode is ConditionMode.Greater or ConditionMode.Less
            or ConditionMode.Equal or ConditionMode.NotEqual;
        // The last arm serves the four comparisons, so "equal" on a bool parameter fails; bools
        // are tested with "true" or "false". A new mode lands in that arm unless it gets its own.
        bool fits = mode switch
        {
            ConditionMode.Triggered => parameter.Kind == ParameterKind.Trigger,
            ConditionMode.IsTrue or ConditionMode.IsFalse => parameter.Kind == ParameterKind.Bool,
            _ => parameter.Kind is ParameterKind.Int or ParameterKind.Float,
        };
        if (!fits) throw Fail(source, at + ".mode", $"\"{modeText}\" does not apply to {parameter.Kind.ToString().ToLowerInvariant()} parameter \"{name}\"");
        float value = 0f;
        if (e.TryGetProperty("value", out var v))
        {
            if (!numeric) throw Fail(source, at + ".value", $"\"{modeText}\" takes no value");
            value = Number(v, source, at + ".value");
        }
        else if (numeric) throw Fail(source, at, $"\"{modeText}\" needs a \"value\"");
        // The condition holds the parameter's name, not the object found above; modes without a
        // value carry 0.
        return new TransitionCondition(name, mode, value);
    }
}
