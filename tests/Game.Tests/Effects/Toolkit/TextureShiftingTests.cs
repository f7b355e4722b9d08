/*
 * Checks how KVT_UniversalShifter scrolls textures and mesh coordinates, and how
 * ShiftChangeOverTime changes its speed over time. One test calls the static Step directly; the
 * others run objects in a TestWorld whose frames last 0.2 s, and those that measure movement
 * compare it with speed x 0.2 x frames. The shifts have to be assigned before the shifter's object
 * becomes active, which the Shifter helper arranges. Material channels are also checked for who
 * owns the moved material and how long it lives, mesh channels for leaving the shared quad as it
 * was.
 */
using System.Numerics;
using Noctaris.Effects.Toolkit;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Effects.Toolkit;

public sealed class TextureShiftingTests : IDisposable
{
    private readonly TestWorld _t = new(frameTime: 0.2f);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// In the last row only y leaves the range: 0.98 + 0.1 = 1.08 comes back as 0.08, while x stays
    /// at 0.5. Comparing to four decimals absorbs the float error of the sums.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0.2f, 0.1f, 0f, 0.05f, 0.2f)]    // 1.05 leaves the range: both wrap
    [InlineData(-0.9f, 0.5f, -0.2f, 0f, -0.1f, 0.5f)]    // -1.1 wraps to -0.1, keeping its sign
    [InlineData(0.5f, 0.9f, 0.05f, 0.05f, 0.55f, 0.95f)] // inside -1..1: never wrapped
    [InlineData(0.5f, 0.98f, 0f, 0.1f, 0.5f, 0.08f)]
    public void AnOffsetThatLeavesMinusOneToOneWraps(float x, float y, float dx, float dy, float ex, float ey)
    {
        var r = KVT_UniversalShifter.Step(new Vector2(x, y), new Vector2(dx, dy));
        Assert.Equal(ex, r.X, 4);
        Assert.Equal(ey, r.Y, 4);
    }

    private static (GameObject Go, KVT_UniversalShifter Shifter) Shifter(Material material, params ShiftData[] shifts)
    {
        var go = Primitives.CreateObject(PrimitiveKind.Quad, "Water");
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        // The object is off while the component is added and filled, so the shifter first becomes
        // active with its shifts already in place.
        go.SetActive(false);
        var shifter = go.AddComponent<KVT_UniversalShifter>();
        shifter._Shifts = shifts;
        go.SetActive(true);
        return (go, shifter);
    }

    private static Material Water() => new(Shader.Find("FX/Water")!) { Name = "Water" };

    [Fact]
    public void AnInstanceChannelMovesItsOwnCopyWhichItsPartnersShareAndDestroysItAfter()
    {
        var shared = Water();
        var partner = Primitives.CreateObject(PrimitiveKind.Quad, "Partner").GetComponent<MeshRenderer>()!;
        // No _MaterialType is given, so this covers the default channel, which moves a copy of the
        // material and hands that same copy to the listed partner.
        var (go, shifter) = Shifter(shared, new ShiftData { _ShiftSpeed = new Vector2(0.5f, 0f), _CopyToRenderers = [partner] });
        _t.Step(); // starts and moves 0.1
        var own = go.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.NotSame(shared, own);
        Assert.Same(own, partner.SharedMaterial);
        // The second frame takes the copy from 0.1 to 0.1 + 0.5 x 0.2 = 0.2.
        _t.Step();
        Assert.Equal(0.2f, own.MainTextureOffset.X, 4);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);

        EngineObject.Destroy(shifter);
        _t.Step();
        Assert.True(own.IsDestroyed);

        // INSTANCE_COPY differs in ownership: its material outlives the destroyed shifter, where
        // the default channel's copy goes with it.
        var (_, keeper) = Shifter(Water(), new ShiftData { _MaterialType = KVT_Enums.EMaterialInstance.INSTANCE_COPY, _ShiftSpeed = Vector2.One });
        _t.Step();
        var kept = keeper._Shifts[0].m_Material!;
        EngineObject.Destroy(keeper);
        _t.Step();
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void SharedChannelsOnOneMaterialAddUpAndOtherTexturesMoveByName()
    {
        var shared = Water();
        Shifter(shared, new ShiftData { _MaterialType = KVT_Enums.EMaterialInstance.SHARED, _ShiftSpeed = new Vector2(0f, 0.25f) });
        Shifter(shared, new ShiftData { _MaterialType = KVT_Enums.EMaterialInstance.SHARED, _ShiftSpeed = new Vector2(0f, 0.25f) },
            new ShiftData { _MaterialType = KVT_Enums.EMaterialInstance.SHARED, _TextureChannel = "_Foam", _ShiftSpeed = new Vector2(1f, 0f) });
        _t.Step(2);
        Assert.Equal(0.2f, shared.MainTextureOffset.Y, 4); // 2 frames x 0.2 s x (0.25 + 0.25)
        Assert.Equal(0.4f, shared.GetTextureOffset("_Foam").X, 4);
    }

    [Fact]
    public void AUvChannelMovesTheObjectsOwnMeshWithoutWrapping()
    {
        var (go, _) = Shifter(Water(), new ShiftData { _Shift = KVT_Enums.EShiftChannels.UV, _ShiftSpeed = new Vector2(2f, 0f) },
            new ShiftData { _Shift = KVT_Enums.EShiftChannels.UV, _UVChannel = KVT_Enums.EUVChannel.UV2, _ShiftSpeed = new Vector2(0f, 1f) });
        // ToArray takes a snapshot, so the closing assertion compares the shared quad with its
        // values from before the move and not with itself.
        var original = Primitives.Shared(PrimitiveKind.Quad).Uv.ToArray();
        // The second set starts at zero with one entry per vertex, so after one second at speed 1
        // its y must read 1.
        var uv2 = new Vector2[original.Length];
        go.GetComponent<MeshFilter>()!.Mesh.Uv2 = uv2;
        _t.Step(5);
        var mesh = go.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.NotSame(Primitives.Shared(PrimitiveKind.Quad), mesh);
        Assert.Equal(original[0].X + 2f, mesh.Uv[0].X, 3); // 5 x 0.2 s x 2: past 1, not wrapped
        Assert.Equal(1f, mesh.Uv2[0].Y, 3);
        Assert.Equal(original, Primitives.Shared(PrimitiveKind.Quad).Uv);
    }

    [Fact]
    public void AShifterWithoutARendererSkipsItsChannels()
    {
        var go = new GameObject("Bare");
        go.SetActive(false);
        go.AddComponent<KVT_UniversalShifter>()._Shifts = [new ShiftData { _ShiftSpeed = Vector2.One }, new ShiftData { _Shift = KVT_Enums.EShiftChannels.UV }];
        go.SetActive(true);
        _t.Step(3); // a fault would fail the test
    }

    [Fact]
    public void ASpeedChangeBlendsAlongItsCurveAndSwitchesOff()
    {
        var (go, shifter) = Shifter(Water(), new ShiftData { _ShiftSpeed = Vector2.Zero });
        var change = go.AddComponent<ShiftChangeOverTime>();
        change._Shifter = shifter;
        change._BlendCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Switched off so that no blend runs until the message below arrives and enables the
        // component.
        change.Enabled = false;
        _t.Step();

        // The values are the target speed in x and y, then the blend time. With a linear curve
        // from speed 0, one frame gives 0.2 / 0.5 x 2 = 0.8 and two give 1.6.
        change.SendMessage(nameof(ShiftChangeOverTime.ShiftChangeArgs), MessageArg.Of(new[] { 2f, 0f, 0.5f }));
        Assert.True(change.Enabled);
        _t.Step(); // 0.2 of 0.5 s
        Assert.Equal(0.8f, shifter._Shifts[0]._ShiftSpeed.X, 4);
        _t.Step();
        Assert.Equal(1.6f, shifter._Shifts[0]._ShiftSpeed.X, 4);
        Assert.True(change.Enabled);
        _t.Step(); // past the end: the last frame writes the final speed, then it switches off
        Assert.Equal(new Vector2(2f, 0f), shifter._Shifts[0]._ShiftSpeed);
        Assert.False(change.Enabled);
    }
}
