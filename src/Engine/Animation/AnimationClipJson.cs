/*
 * Turns the JSON text of an animation clip into an AnimationClip, or throws at the first mistake
 * found. Parse reads the root fields, then passes each curve to ReadCurve and each event to
 * ReadEvent, which add their results to the one clip being built. A position such as
 * curves[2].keys[0] is passed down with each element so that an error can name the exact field.
 * The clip is returned only after everything has been read, so a caller never receives a
 * half-filled one.
 */
using System.Text.Json;
using Noctaris.Engine.Members;
using static Noctaris.Engine.Animation.AnimationJson;

namespace Noctaris.Engine.Animation;

/// <summary>Reads the clip data format described on <see cref="AnimationClip.FromJson"/>.</summary>
internal static class AnimationClipJson
{
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The field names each kind of object is checked against; keep them in step with the
    /// properties read below.
    /// </summary>
    private static readonly string[] RootKeys = { "name", "length", "wrap", "curves", "events" };
    private static readonly string[] CurveKeys = { "path", "member", "keys", "tangents", "pre", "post" };
    private static readonly string[] EventKeys = { "time", "function", "float", "int", "bool", "string" };

    public static AnimationClip Parse(string json, string source, string defaultName)
    {
        // Elements can be read only until the document is disposed, so all reading happens inside
        // this block and the clip keeps strings and numbers, not elements.
        using (var doc = ParseObject(json, RootKeys, source))
        {
            var root = doc.RootElement;
            var clip = new AnimationClip(OptionalString(root, "name", source, "") ?? defaultName);
            if (root.TryGetProperty("wrap", out var wrap)) clip.WrapMode = Wrap(wrap, source, "wrap");

            if (root.TryGetProperty("curves", out var curves))
            {
                int i = 0;
                foreach (var c in Items(curves, source, "curves"))
                {
                    ReadCurve(clip, c, source, $"curves[{i++}]");
                }
            }

            if (root.TryGetProperty("events", out var events))
            {
                int i = 0;
                foreach (var e in Items(events, source, "events"))
                {
                    ReadEvent(clip, e, source, $"events[{i++}]");
                }
            }

            if (root.TryGetProperty("length", out var length))
            {
                float l = Number(length, source, "length");
                // The Length setter takes a negative value to mean "measure the keys and events",
                // so one has to be refused here or it would pass silently. Zero is accepted.
                // Without this field, a last key at 2 and an event at 2.5 give a length of 2.5.
                if (l < 0f) throw Fail(source, "length", "must not be negative");
                clip.Length = l;
            }
            // Counts what was actually read, so an empty "curves" array without events fails just
            // like a file with neither field.
            if (clip.Bindings.Count == 0 && clip.Events.Count == 0) throw Fail(source, "", "a clip needs curves or events");
            return clip;
        }
    }

    private static void ReadCurve(AnimationClip clip, JsonElement c, string source, string at)
    {
        RequireObject(c, source, at);
        CheckKeys(c, CurveKeys, source, at);
        string path = "";
        if (c.TryGetProperty("path", out var p))
        {
            if (p.ValueKind != JsonValueKind.String) throw Fail(source, at + ".path", "expected a string");
            path = p.GetString()!;
            // Refuses "/Turret", "Turret/" and "Turret//Barrel". An empty path passes and means
            // the same as an omitted one: the object itself.
            if (path.StartsWith('/') || path.EndsWith('/') || path.Contains("//", StringComparison.Ordinal))
                throw Fail(source, at + ".path", $"\"{path}\" is not a child path like \"Turret/Barrel\"");
        }
        string member = RequiredString(c, "member", source, at);
        if (TransformMemberProblem(member) is { } problem) throw Fail(source, at + ".member", problem);
        // SetCurve replaces an existing binding without complaint, so a duplicate has to be caught
        // before it is called.
        if (clip.GetCurve(path, member) is not null)
            throw Fail(source, at, $"\"{member}\" of \"{path}\" is animated twice");

        string tangents = OptionalString(c, "tangents", source, at) ?? "smooth";
        if (tangents is not ("smooth" or "linear" or "step"))
            throw Fail(source, at + ".tangents", $"expected smooth, linear or step, got \"{tangents}\"");

        if (!c.TryGetProperty("keys", out var keysElement)) throw Fail(source, at, "missing \"keys\"");
        var keys = new List<Keyframe>();
        // Runs parallel to keys: true where the file gave both tangents, which the tangent pass
        // below must not overwrite.
        var given = new List<bool>();
        int k = 0;
        foreach (var key in Items(keysElement, source, at + ".keys"))
        {
            string kat = $"{at}.keys[{k++}]";
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() is not (2 or 4))
                throw Fail(source, kat, "expected [time, value] or [time, value, inTangent, outTangent]");
            // Always four slots, so a two-number key gets zero tangents. That is already the
            // "smooth" result, which is why the pass below has no branch for it.
            var n = new float[4];
            int j = 0;
            foreach (var v in key.EnumerateArray()) { n[j] = Number(v, source, $"{kat}[{j}]"); j++; }
            // Equal times are refused too, which keeps Slope from dividing by zero.
            if (keys.Count > 0 && n[0] <= keys[^1].Time)
                throw Fail(source, kat + "[0]", "key times must rise");
            keys.Add(new Keyframe(n[0], n[1], n[2], n[3]));
            given.Add(j == 4);
        }
        if (keys.Count == 0) throw Fail(source, at + ".keys", "a curve needs at least one key");

        // A second pass, because a linear out-tangent needs the key that follows.
        for (int i = 0; i < keys.Count; i++)
        {
            if (given[i]) continue;
            var key = keys[i];
            if (tangents == "linear")
            {
                // Keys [0,0], [1,2], [3,3] have slopes 2 and 0.5: the middle key gets 2 in and 0.5
                // out. The end keys lack a neighbour on one side and copy their other tangent,
                // giving 2 and 2, then 0.5 and 0.5. A single key stays flat.
                key.InTangent = i > 0 ? Slope(keys[i - 1], key) : 0f;
                key.OutTangent = i + 1 < keys.Count ? Slope(key, keys[i + 1]) : 0f;
                if (i == 0) key.InTangent = key.OutTangent;
                if (i == keys.Count - 1) key.OutTangent = key.InTangent;
            }
            else if (tangents == "step")
            {
                // AnimationCurve holds the left key's value across a span whose out-tangent is
                // infinite, so the value jumps only at the next key.
                key.OutTangent = float.PositiveInfinity;
            }
            keys[i] = key;
        }

        var curve = new AnimationCurve(keys.ToArray());
        if (c.TryGetProperty("pre", out var pre)) curve.PreWrapMode = Wrap(pre, source, at + ".pre");
        if (c.TryGetProperty("post", out var post)) curve.PostWrapMode = Wrap(post, source, at + ".post");
        clip.SetCurve(path, member, curve);
    }

    /// <summary>Why a transform member is misspelt ("localPosition.w"), or null; other members resolve when played.</summary>
    private static string? TransformMemberProblem(string member)
    {
        // Splits at the first dot, so "localPosition.x.y" has the axis "x.y" and is refused, as is
        // "localPosition" with no axis.
        int dot = member.IndexOf('.');
        string head = dot < 0 ? member : member[..dot];
        string axes = head switch
        {
            "localPosition" or "localEulerAngles" or "localScale" => "x, y or z",
            "localRotation" => "x, y, z or w",
            _ => "",
        };
        if (axes.Length == 0) return null;
        string axis = dot < 0 ? "" : member[(dot + 1)..];
        bool fits = axis is "x" or "y" or "z" || (axis == "w" && head == "localRotation");
        return fits ? null : $"\"{member}\": {head} takes one axis, {axes}";
    }

    /// <summary>
    /// Value change per second from a to b; b must be later than a.
    /// </summary>
    private static float Slope(Keyframe a, Keyframe b) => (b.Value - a.Value) / (b.Time - a.Time);

    private static void ReadEvent(AnimationClip clip, JsonElement e, string source, string at)
    {
        RequireObject(e, source, at);
        CheckKeys(e, EventKeys, source, at);
        if (!e.TryGetProperty("time", out var timeElement)) throw Fail(source, at, "missing \"time\"");
        float time = Number(timeElement, source, at + ".time");
        if (time < 0f) throw Fail(source, at + ".time", "must not be negative");
        string function = RequiredString(e, "function", source, at);

        MessageArg argument = default;
        // Counts the argument fields present. With both "float" and "int" the later read
        // overwrites argument, but the count of 2 makes the check below throw. With none, the
        // event carries the default argument.
        int arguments = 0;
        if (e.TryGetProperty("float", out var f)) { argument = MessageArg.Of(Number(f, source, at + ".float")); arguments++; }
        if (e.TryGetProperty("int", out var iv))
        {
            // The kind is tested first because TryGetInt32 throws its own exception on a
            // non-number. It returns false for 1.5 or 3000000000, which do not fit an int.
            if (iv.ValueKind != JsonValueKind.Number || !iv.TryGetInt32(out int whole)) throw Fail(source, at + ".int", "expected a whole number");
            argument = MessageArg.Of(whole);
            arguments++;
        }
        if (e.TryGetProperty("bool", out var b)) { argument = MessageArg.Of(Bool(b, source, at + ".bool")); arguments++; }
        if (e.TryGetProperty("string", out var s))
        {
            if (s.ValueKind != JsonValueKind.String) throw Fail(source, at + ".string", "expected a string");
            argument = MessageArg.Of(s.GetString()!);
            arguments++;
        }
        if (arguments > 1) throw Fail(source, at, "an event takes at most one of float, int, bool and string");
        // AddEvent inserts by time, so events may be listed in any order; those at equal times
        // keep their file order.
        clip.AddEvent(new ClipEvent(time, function, argument));
    }

    private static WrapMode Wrap(JsonElement v, string source, string at)
    {
        // GetString throws on numbers, objects and the like, so any non-string becomes null and
        // reaches the error arm. Names match by exact case: "loop" is refused.
        string? text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        return text switch
        {
            "Once" => WrapMode.Once,
            "Loop" => WrapMode.Loop,
            "PingPong" => WrapMode.PingPong,
            "ClampForever" => WrapMode.ClampForever,
            _ => throw Fail(source, at, $"expected Once, Loop, PingPong or ClampForever, got {v.GetRawText()}"),
        };
    }
}
