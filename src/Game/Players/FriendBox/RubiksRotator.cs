/*
 * Turns a cube of boxes by moving them temporarily under two pivots and rotating the pivots in
 * opposite directions. StartRotation groups the boxes for the first turn and arms doRotation;
 * OnUpdate then advances one shared angle, rotation, through the phases TopnBottom, Pause and
 * LeftnRight, and clears doRotation at the end. Boxes must be released from the pivots before they
 * are regrouped, because grouping reads their local positions relative to this object. The
 * animation triggers run apart from the turning.
 */
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;

namespace Noctaris.Players;

/// <summary>
/// The friendly-ship box's cube of small boxes: a change of ship turns the top and bottom layers half a turn
/// in opposite directions, swaps the faces to the new ship, pauses, then turns the left and right layers
/// half a turn (6.5 s in all at 60 degrees per second). It also plays the boxes' hide, shake and collect
/// animations.
/// </summary>
public class RubiksRotator : Behaviour
{
    /// <summary>The phases of a change.</summary>
    public enum RotationPart
    {
        LeftnRight = 0,
        Pause = 1,
        TopnBottom = 2,
    }

    [Setting] public Transform[] boxes = Array.Empty<Transform>();
    [Setting] public FriendBoxRenderer[] renderers = Array.Empty<FriendBoxRenderer>();

    /// <summary>Degrees per second.</summary>
    [Setting] public float rotationSpeed = 60f;

    public bool doRotation;
    public Transform? rotationParent1;
    public Transform? rotationParent2;
    public float rotation;
    public RotationPart rotPart = RotationPart.LeftnRight;
    public Texture? targetTexture;
    public Animator?[] boxAnimators = Array.Empty<Animator?>();

    /// <summary>A change of ship is turning the cube.</summary>
    public bool IsTurning => doRotation;

    protected override void OnCreate()
    {
        CreateRotationParents();
        // Keeps the same indexes as boxes, with null where a box or its animator is missing, so
        // Trigger has to skip nulls.
        boxAnimators = boxes.Select(b => b is null ? null : b.GameObject.GetComponentInChildren<Animator>(true)).ToArray();
    }

    private void CreateRotationParents()
    {
        // Boxes still under an old pivot must leave it first, or they would be destroyed along
        // with it.
        UnparentChildren();
        if (rotationParent1 is not null) Destroy(rotationParent1.GameObject);
        if (rotationParent2 is not null) Destroy(rotationParent2.GameObject);
        rotationParent1 = NewPivot("Turn1");
        rotationParent2 = NewPivot("Turn2");
    }

    private Transform NewPivot(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, keepWorldPose: false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
        return go.Transform;
    }

    private void UnparentChildren()
    {
        foreach (var pivot in new[] { rotationParent1, rotationParent2 })
        {
            if (pivot is null || !pivot.IsAlive) continue;
            // Keeping the world pose leaves each box where the turn brought it. The pivot is reset
            // only afterwards; resetting it first would swing its boxes back.
            foreach (var b in boxes)
                if (b is not null && ReferenceEquals(b.Parent, pivot)) b.SetParent(Transform, keepWorldPose: true);
            pivot.LocalRotation = Quaternion.Identity;
        }
    }

    private void FindChildren(RotationPart part)
    {
        // Pivots that are missing or destroyed are rebuilt here, so OnUpdate can use them without
        // null checks.
        if (rotationParent1 is not { IsAlive: true } || rotationParent2 is not { IsAlive: true }) CreateRotationParents();
        if (part == RotationPart.Pause) return;
        foreach (var b in boxes)
        {
            if (b is null) continue;
            // Layers are picked by where the boxes sit now, not by index, since an earlier turn
            // has moved them. A coordinate of exactly 0 goes to the second pivot.
            float side = part == RotationPart.TopnBottom ? b.LocalPosition.Z : b.LocalPosition.X;
            b.SetParent(side < 0f ? rotationParent1 : rotationParent2, keepWorldPose: true);
        }
    }

    /// <summary>Starts a change to <paramref name="texture"/>: animated, or at once without a turn.</summary>
    public void StartRotation(Texture? texture, bool animated)
    {
        rotPart = RotationPart.TopnBottom;
        targetTexture = texture;
        UnparentChildren();
        FindChildren(RotationPart.TopnBottom);
        if (animated)
        {
            doRotation = true;
            rotation = 0f;
        }
        else
        {
            UnparentChildren();
            if (texture is not null) SetFaces(texture);
        }
    }

    private void SetFaces(Texture texture)
    {
        foreach (var r in renderers) r?.SetTexture(texture);
    }

    protected override void OnUpdate()
    {
        if (!doRotation) return;
        // The unclamped angle decides when the phase ends, while the clamped one is drawn, so a
        // long frame still stops the layers at exactly 180 degrees.
        float a = rotation + EngineTime.DeltaTime * rotationSpeed;
        rotation = MathF.Min(a, 180f);
        if (rotPart == RotationPart.TopnBottom)
        {
            rotationParent1!.LocalRotation = Rotations.Euler(0f, 0f, rotation);
            rotationParent2!.LocalRotation = Rotations.Euler(0f, 0f, -rotation);
        }
        else if (rotPart == RotationPart.LeftnRight)
        {
            rotationParent1!.LocalRotation = Rotations.Euler(rotation, 0f, 0f);
            rotationParent2!.LocalRotation = Rotations.Euler(-rotation, 0f, 0f);
        }
        if (a <= 180f) return;
        switch (rotPart)
        {
            case RotationPart.TopnBottom:
                UnparentChildren();
                if (targetTexture is not null) SetFaces(targetTexture);
                // The pause reuses the angle as its clock: from 150 to 180 at 60 degrees per
                // second takes 0.5 s, between two turns of 3 s each.
                rotation = 150f;
                rotPart = RotationPart.Pause;
                break;
            case RotationPart.Pause:
                rotation = 0f;
                rotPart = RotationPart.LeftnRight;
                FindChildren(RotationPart.LeftnRight);
                break;
            default:
                UnparentChildren();
                doRotation = false;
                break;
        }
    }

    private void Trigger(string name)
    {
        foreach (var animator in boxAnimators) animator?.SetTrigger(name);
    }

    public void StartHiding() => Trigger("DieOut");

    public void StartShaking() => Trigger("StartShaking");

    public void Collect() => Trigger("Collect");
}
