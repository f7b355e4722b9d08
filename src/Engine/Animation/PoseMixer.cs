/*
 * Turns clip bindings, which are paths and member names, into writes on a live object tree.
 * Resolving maps each binding to an index in a shared target list plus a component 0 to 3, so two
 * clips that animate the same member meet in one target. Adding a clip accumulates weighted curve
 * values and weights in those targets, and applying reads each touched member once, blends per
 * component and writes it back. A stamp tells sums of the current frame from leftovers of earlier
 * ones.
 */
using System.Numerics;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Members;

namespace Noctaris.Engine.Animation;

/// <summary>
/// Resolves clip bindings against one animated object and blends the clips playing on it. Each frame:
/// <see cref="Begin"/>, <see cref="Add"/> per playing clip with its weight, <see cref="Apply"/>. Per
/// component, a total weight of one or more gives the weighted mean; less than one blends from the
/// member's current value, so a clip fading in on its own eases in. Members no playing clip animates
/// are never written.
/// </summary>
internal sealed class PoseMixer
{
    private readonly GameObject _root;
    /// <summary>
    /// Append-only: resolved clips store indices into this list, so removing or reordering entries
    /// would send their curves to the wrong members.
    /// </summary>
    private readonly List<PoseTarget> _targets = new();
    private readonly Dictionary<(object Owner, string Key), int> _index = new();
    private readonly Dictionary<AnimationClip, ResolvedClip> _resolved = new(ReferenceEqualityComparer.Instance);
    private PoseTarget[] _touched = new PoseTarget[16];
    private int _touchedCount;
    private int _stamp;

    public PoseMixer(GameObject root) => _root = root;

    /// <summary>The clip's bindings on this tree; resolved on first use and again after the clip changes.</summary>
    public ResolvedClip Resolve(AnimationClip clip)
    {
        // Only the clip's version makes a cached entry stale; a change in the object tree does
        // not.
        if (_resolved.TryGetValue(clip, out var rc) && rc.Version == clip.Version) return rc;
        var bindings = clip.BindingList;
        rc = new ResolvedClip(clip, bindings.Count);
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            // An unresolved binding stores -1, which keeps the arrays parallel to the clip's
            // binding list and makes Add skip it.
            rc.Targets[i] = ResolveBinding(clip, b, out rc.Components[i]);
        }
        _resolved[clip] = rc;
        return rc;
    }

    public void Begin()
    {
        // Makes the sums of all targets stale without visiting them; Add clears a target when it
        // first meets it under the new stamp.
        _stamp++;
        _touchedCount = 0;
    }

    public void Add(ResolvedClip rc, float time, float weight)
    {
        if (weight <= 0f) return;
        var bindings = rc.Clip.BindingList;
        // The binding list is read live, while the target array was sized when the clip was
        // resolved; the smaller count keeps both indices in range.
        int n = Math.Min(bindings.Count, rc.Targets.Length);
        for (int i = 0; i < n; i++)
        {
            int ti = rc.Targets[i];
            if (ti < 0) continue;
            var target = _targets[ti];
            if (target.Stamp != _stamp)
            {
                target.Stamp = _stamp;
                target.Sum = Vector4.Zero;
                target.WeightSum = Vector4.Zero;
                if (_touchedCount == _touched.Length) Array.Resize(ref _touched, _touched.Length * 2);
                _touched[_touchedCount++] = target;
            }
            int c = rc.Components[i];
            float v = bindings[i].Curve.Evaluate(time);
            PoseTarget.Set(ref target.Sum, c, PoseTarget.Get(target.Sum, c) + v * weight);
            PoseTarget.Set(ref target.WeightSum, c, PoseTarget.Get(target.WeightSum, c) + weight);
        }
    }

    public void Apply()
    {
        for (int i = 0; i < _touchedCount; i++)
        {
            var target = _touched[i];
            _touched[i] = null!;
            if (!target.IsAlive) continue;
            try
            {
                // Components that no clip weighted keep the value read here, and the mask tells
                // the target which ones were blended.
                var value = target.Read();
                int mask = 0;
                for (int c = 0; c < 4; c++)
                {
                    float w = PoseTarget.Get(target.WeightSum, c);
                    if (w <= 0f) continue;
                    mask |= 1 << c;
                    float sum = PoseTarget.Get(target.Sum, c);
                    // Values 10 at weight 0.5 and 2 at weight 1.5 give sum 8 over 2, so 4. A lone
                    // 8 at weight 0.25 over a current 4 gives 4 * 0.75 + 2 = 5. The threshold just
                    // under one lets weights that miss 1 by rounding count as full.
                    float v = w >= 0.9999f ? sum / w : PoseTarget.Get(value, c) * (1f - w) + sum;
                    PoseTarget.Set(ref value, c, v);
                }
                target.Write(value, mask);
            }
            catch (Exception ex) when (ex is not ContainedFaultException)
            {
                // Logging here lets the remaining targets still be written when one member's
                // accessor throws, unless rethrowing is switched on.
                Log.Exception(ex, $"animation write on {_root.Transform.Path}");
                if (Log.RethrowContainedFaults) throw new ContainedFaultException("animation write", ex);
            }
        }
        _touchedCount = 0;
    }

    // ---- Binding resolution ----

    private int ResolveBinding(AnimationClip clip, ClipBinding b, out int component)
    {
        component = 0;
        GameObject? go = _root;
        if (b.Path.Length > 0) go = _root.Transform.Find(b.Path)?.GameObject;
        if (go is null)
        {
            Report(clip, b, $"no object at \"{b.Path}\"");
            return -1;
        }

        string m = b.Member;
        // The first match wins: transform members, then "active", then the registered binders,
        // then a component found by type name.
        if (TryTransformMember(go, m, out int ti, out int transformAxis))
        {
            component = transformAxis;
            return ti;
        }
        if (m == "active") return TargetFor(go, "active", () => new ActiveTarget(go));

        if (ClipMemberBinders.TryBind(go, m, out var read, out var write))
            return TargetFor(go, "bound:" + m, () => new BoundTarget(go, read, write));

        int dot = m.IndexOf('.');
        if (dot <= 0 || dot == m.Length - 1)
        {
            Report(clip, b, "unknown member");
            return -1;
        }
        string typeName = m[..dot];
        string rest = m[(dot + 1)..];
        var comp = FindComponent(go, typeName);
        if (comp is null)
        {
            Report(clip, b, $"no {typeName} component on \"{go.Transform.Path}\"");
            return -1;
        }
        if (rest == "enabled") return TargetFor(comp, "enabled", () => new EnabledTarget(comp));

        var table = MemberTable.Of(comp);
        var entry = table.FindProperty(rest);
        // The whole remainder is tried as a scalar property before its last letter is read as an
        // axis.
        if (entry is not null && entry.Kind is PropertyKind.Float or PropertyKind.Bool)
            return TargetFor(comp, entry.Name, () => new MemberPropertyTarget(comp, entry));
        int last = rest.LastIndexOf('.');
        // Needs exactly one letter after the last dot: "tint.g" looks up "tint" and, for a colour,
        // gives component 1. Keying by the property name lets its components share one target.
        if (last > 0 && last == rest.Length - 2)
        {
            entry = table.FindProperty(rest[..last]);
            char axis = rest[^1];
            int c = entry?.Kind switch
            {
                PropertyKind.Vector3 => axis switch { 'x' => 0, 'y' => 1, 'z' => 2, _ => -1 },
                PropertyKind.Color => axis switch { 'r' => 0, 'g' => 1, 'b' => 2, 'a' => 3, _ => -1 },
                _ => -1,
            };
            if (entry is not null && c >= 0)
            {
                component = c;
                return TargetFor(comp, entry.Name, () => new MemberPropertyTarget(comp, entry));
            }
        }
        Report(clip, b, $"{comp.GetType().Name} lists no animatable property \"{rest}\"");
        return -1;
    }

    private bool TryTransformMember(GameObject go, string m, out int target, out int component)
    {
        target = -1;
        component = -1;
        int dot = m.IndexOf('.');
        // Passes only when a single letter follows the first dot, so "material._Color.r" is left
        // to the later steps.
        if (dot <= 0 || dot != m.Length - 2) return false;
        char axis = m[^1];
        component = axis switch { 'x' => 0, 'y' => 1, 'z' => 2, 'w' => 3, _ => -1 };
        if (component < 0) return false;
        var t = go.Transform;
        switch (m.AsSpan(0, dot))
        {
            case "localPosition" when component < 3:
                target = TargetFor(t, "p", () => new LocalPositionTarget(t));
                return true;
            case "localScale" when component < 3:
                target = TargetFor(t, "s", () => new LocalScaleTarget(t));
                return true;
            case "localEulerAngles" when component < 3:
                target = TargetFor(t, "e", () => new LocalEulerTarget(t));
                return true;
            // Rotation alone accepts w. Its key differs from the Euler one, so the two blend
            // separately and are written in the order they were first touched.
            case "localRotation":
                target = TargetFor(t, "q", () => new LocalRotationTarget(t));
                return true;
        }
        return false;
    }

    private static Component? FindComponent(GameObject go, string typeName)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is Transform || !c.IsAlive) continue;
            // Base classes match too, by simple name without namespace, so a binding may name a
            // parent type; the first live match in component order wins.
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName) return c;
        }
        return null;
    }

    private int TargetFor(object owner, string key, Func<PoseTarget> make)
    {
        // The factory runs only for a new owner and key pair; otherwise the existing target is
        // shared.
        if (_index.TryGetValue((owner, key), out int i)) return i;
        i = _targets.Count;
        _targets.Add(make());
        _index[(owner, key)] = i;
        return i;
    }

    private void Report(AnimationClip clip, ClipBinding b, string why)
    {
        // The newline keeps path "a" with member "bc" distinct from path "ab" with member "c".
        if (clip.FirstReport(b.Path + "\n" + b.Member))
            Log.Warning($"Clip \"{clip.Name}\" on \"{_root.Transform.Path}\": binding \"{b}\" skipped ({why}).");
    }
}
