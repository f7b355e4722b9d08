using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// One target a fade writes its opacity to (a renderer, a text, a sprite, a model): the colour last stored
/// (whose alpha is the opacity to write) and the ceiling of that opacity; lowering the ceiling below the
/// stored alpha lowers that too (shown at the next write).
/// </summary>
public abstract class FadeEntry
{
    private protected float m_fMaxAlpha = 1f;
    private protected Color m_vColor;

    /// <summary>The colour last stored, whose alpha is the opacity to write.</summary>
    public Color Color => m_vColor;

    /// <summary>The ceiling of the target's opacity.</summary>
    public float MaxAlpha
    {
        get => m_fMaxAlpha;
        set
        {
            m_fMaxAlpha = value;
            if (value < m_vColor.A) m_vColor.A = value;
        }
    }

    /// <summary>Stores the fade's factor; <see cref="SetColor"/> writes it out.</summary>
    public abstract float Alpha { set; }

    /// <summary>Writes <paramref name="color"/>'s alpha (capped at the ceiling) to the target.</summary>
    public abstract void SetColor(string colorId, Color color);

    /// <summary>True when this entry fades <paramref name="target"/>.</summary>
    public abstract bool Holds(Component target);

    /// <summary>Writes <paramref name="alpha"/> to a text with the text's own red, green and blue, and keeps
    /// that colour; a destroyed text is skipped.</summary>
    private protected void WriteText(TextMesh text, float alpha)
    {
        if (!EngineObject.Exists(text)) return;
        var c = text.Color;
        c.A = alpha;
        text.Color = c;
        m_vColor = c;
    }
}

/// <summary>Where a fade stands: hidden, fading in, shown or fading out (each fade's own state enum has these values).</summary>
public enum FadePhase
{
    Hidden = 0,
    FadingIn = 1,
    Shown = 2,
    FadingOut = 3,
}

/// <summary>What one step of a <see cref="FadeProgress"/> did.</summary>
public enum FadeStep
{
    /// <summary>Not fading: nothing to write.</summary>
    Idle,

    /// <summary>Moved: write the blend.</summary>
    Moved,

    /// <summary>A fade-in completed: the blend is 1.</summary>
    ReachedShown,

    /// <summary>A fade-out completed: the blend is 0.</summary>
    ReachedHidden,
}

/// <summary>
/// The clock of every timed fade: a position from 0 (hidden) to the fade's duration (shown) that a fade-in
/// moves up and a fade-out moves down, so a fade reversed half-way continues from where it stands. The
/// owner keeps the duration (a setting of its own) and passes it in.
/// </summary>
public sealed class FadeProgress
{
    /// <summary>The phase; a new fade stands shown.</summary>
    public FadePhase Phase = FadePhase.Shown;

    /// <summary>The position: 0 is hidden, the duration is shown.</summary>
    public float Timer;

    /// <summary>A show request: hidden or fading out turns to fading in.</summary>
    public void Show()
    {
        if (Phase is FadePhase.Hidden or FadePhase.FadingOut) Phase = FadePhase.FadingIn;
    }

    /// <summary>A hide request: fading in or shown turns to fading out.</summary>
    public void Hide()
    {
        if (Phase is FadePhase.FadingIn or FadePhase.Shown) Phase = FadePhase.FadingOut;
    }

    /// <summary>Jumps to the shown or hidden end.</summary>
    public void Jump(bool shown, float duration)
    {
        Phase = shown ? FadePhase.Shown : FadePhase.Hidden;
        Timer = shown ? duration : 0f;
    }

    /// <summary>A new duration keeps the position's fraction.</summary>
    public void Rescale(float oldDuration, float newDuration)
    {
        if (oldDuration > 0f) Timer = Timer / oldDuration * newDuration;
    }

    /// <summary>Moves a running fade by <paramref name="dt"/> seconds; <paramref name="blend"/> is the progress 0..1 to write.</summary>
    public FadeStep Step(float dt, float duration, out float blend)
    {
        blend = 0f;
        if (Phase == FadePhase.FadingIn)
        {
            Timer += dt;
            if (Timer < duration)
            {
                blend = Timer / duration;
                return FadeStep.Moved;
            }
            Timer = duration;
            blend = 1f;
            Phase = FadePhase.Shown;
            return FadeStep.ReachedShown;
        }
        if (Phase == FadePhase.FadingOut)
        {
            Timer -= dt;
            if (Timer > 0f)
            {
                blend = Timer / duration;
                return FadeStep.Moved;
            }
            Timer = 0f;
            Phase = FadePhase.Hidden;
            return FadeStep.ReachedHidden;
        }
        return FadeStep.Idle;
    }

    /// <summary>Completes a running fade now; idle while shown or hidden.</summary>
    public FadeStep Finish(float duration, out float blend)
    {
        if (Phase == FadePhase.FadingIn) Timer = duration;
        else if (Phase == FadePhase.FadingOut) Timer = 0f;
        return Step(0f, duration, out blend);
    }
}

/// <summary>
/// The targets of one fade and the per-target controls every fade offers (ceilings, colours, adding and
/// removing the targets under an object).
/// </summary>
public sealed class FadeTargets<T> : IFadeTargetList where T : FadeEntry
{
    /// <summary>The entries, in the order they were added.</summary>
    public readonly List<T> Items = new();

    /// <summary>Every entry stores <paramref name="factor"/> and writes it to its target.</summary>
    public void Blend(float factor, string colorId)
    {
        var items = Items;
        for (int i = 0; i < items.Count; i++)
        {
            var e = items[i];
            e.Alpha = factor;
            e.SetColor(colorId, e.Color);
        }
    }

    /// <inheritdoc/>
    public FadeEntry? Find(Component target) => EntryOf(target);

    /// <summary>The entry that holds <paramref name="target"/>, or null.</summary>
    public T? EntryOf(Component target)
    {
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].Holds(target)) return Items[i];
        return null;
    }

    /// <inheritdoc/>
    public void SetMaxAlpha(int index, float max)
    {
        if (index >= 0 && index < Items.Count) Items[index].MaxAlpha = max;
    }
}

/// <summary>The targets of a fade, whatever kind of entry it keeps.</summary>
public interface IFadeTargetList
{
    /// <summary>The entry that holds <paramref name="target"/>, or null.</summary>
    FadeEntry? Find(Component target);

    /// <summary>Sets the ceiling of the entry at <paramref name="index"/>; an index out of range is ignored.</summary>
    void SetMaxAlpha(int index, float max);
}

/// <summary>A fade whose targets can be told apart: the per-target controls below reach them.</summary>
public interface IFadeControls
{
    /// <summary>The fade's targets.</summary>
    IFadeTargetList FadeTargets { get; }

    /// <summary>The colour property the fade writes on mesh renderers.</summary>
    string FadeColorId { get; }
}

/// <summary>The per-target controls of every fade: ceilings and colours of single targets.</summary>
public static class FadeControls
{
    /// <summary>Sets the opacity ceiling of <paramref name="renderer"/>; a renderer not faded here is ignored.</summary>
    public static void SetMaxAlpha(this IFadeControls fade, MeshRenderer renderer, float max) => SetMaxAlpha(fade, (Component)renderer, max);

    /// <summary>Sets the opacity ceiling of <paramref name="textMesh"/>; a text not faded here is ignored.</summary>
    public static void SetMaxAlpha(this IFadeControls fade, TextMesh textMesh, float max) => SetMaxAlpha(fade, (Component)textMesh, max);

    /// <summary>Sets the opacity ceiling of the entry at <paramref name="index"/>; an index out of range is ignored.</summary>
    public static void SetMaxAlpha(this IFadeControls fade, int index, float max) => fade.FadeTargets.SetMaxAlpha(index, max);

    /// <summary>Writes <paramref name="color"/>'s opacity to <paramref name="renderer"/>'s entry.</summary>
    public static void SetColor(this IFadeControls fade, MeshRenderer renderer, Color color) => SetColor(fade, renderer, color, null);

    /// <summary>Writes <paramref name="color"/>'s opacity to <paramref name="textMesh"/>'s entry.</summary>
    public static void SetColor(this IFadeControls fade, TextMesh textMesh, Color color) => SetColor(fade, textMesh, color, null);

    /// <summary>Sets <paramref name="renderer"/>'s ceiling, then writes <paramref name="color"/>'s opacity to it.</summary>
    public static void SetColor(this IFadeControls fade, MeshRenderer renderer, Color color, float max) => SetColor(fade, renderer, color, (float?)max);

    /// <summary>Sets <paramref name="textMesh"/>'s ceiling, then writes <paramref name="color"/>'s opacity to it.</summary>
    public static void SetColor(this IFadeControls fade, TextMesh textMesh, Color color, float max) => SetColor(fade, textMesh, color, (float?)max);

    private static void SetMaxAlpha(IFadeControls fade, Component target, float max)
    {
        if (fade.FadeTargets.Find(target) is { } e) e.MaxAlpha = max;
    }

    private static void SetColor(IFadeControls fade, Component target, Color color, float? max)
    {
        if (fade.FadeTargets.Find(target) is not { } e) return;
        if (max is { } m) e.MaxAlpha = m;
        e.SetColor(fade.FadeColorId, color);
    }
}

/// <summary>Building the entries of the scene objects' fades from an object's hierarchy.</summary>
public static class FadeTargetsOfObjects
{
    /// <summary>Adds an entry for each listed renderer, text and sprite, skipping empty slots.</summary>
    public static void AddListed(this FadeTargets<FadeColorData> targets, string colorId, IEnumerable<MeshRenderer?> renderers,
        IEnumerable<TextMesh?> texts, IEnumerable<SpriteRenderer?> sprites)
    {
        foreach (var r in renderers) if (r is not null) targets.Items.Add(new FadeColorData(r, colorId));
        foreach (var t in texts) if (t is not null) targets.Items.Add(new FadeColorData(t));
        foreach (var s in sprites) if (s is not null) targets.Items.Add(new FadeColorData(s));
    }

    /// <summary>Adds the renderers, texts and sprites under <paramref name="go"/> (see <see cref="FadeColorData.Collect"/>).</summary>
    public static void AddUnder(this FadeTargets<FadeColorData> targets, GameObject go, string colorId, bool log)
    {
        ArgumentNullException.ThrowIfNull(go);
        var (renderers, texts, sprites) = FadeColorData.Collect(go, colorId, log);
        targets.AddListed(colorId, renderers, texts, sprites);
    }

    /// <summary>Removes the entries of the targets under <paramref name="go"/>; they keep their last colour.</summary>
    public static void RemoveUnder(this FadeTargets<FadeColorData> targets, GameObject go, string colorId, bool log)
    {
        ArgumentNullException.ThrowIfNull(go);
        var (renderers, texts, sprites) = FadeColorData.Collect(go, colorId, log);
        var under = new HashSet<Component>(renderers);
        under.UnionWith(texts);
        under.UnionWith(sprites);
        FadeColorData.RemoveTargets(targets.Items, under);
    }
}
