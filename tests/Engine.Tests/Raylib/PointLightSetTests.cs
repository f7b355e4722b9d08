using System.Numerics;
using Noctaris.Engine.Raylib;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Raylib;

public sealed class PointLightSetTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void OnlyLightsWhoseReachMeetsTheViewAreKeptTheNearestWhenThereAreMore()
    {
        // Looking down +z from the origin (60 degrees, 540 x 960): ten units ahead the view is about 3.2 units wide.
        var camera = new GameObject("Cam").AddComponent<Camera>();
        var set = new PointLightSet();
        set.Begin(camera.WorldToClipMatrix, camera.Transform.Position);
        var white = Vector4.One;
        Assert.False(set.Offer(new Vector3(0f, 0f, -5f), 2f, white)); // behind, out of reach of the near plane
        Assert.False(set.Offer(new Vector3(20f, 0f, 10f), 3f, white)); // beside the view
        Assert.True(set.Offer(new Vector3(6f, 0f, 10f), 4f, white)); // beside, its sphere reaches in
        Assert.Equal(1, set.Count);

        for (int i = 0; i < 4; i++) Assert.True(set.Offer(new Vector3(0f, 0f, 3f + i), 1f, new Vector4(i)));
        // Five in view: the farthest reach (the light beside, 11.7 away less its 4) gives its place to a nearer one.
        Assert.False(set.Offer(new Vector3(0f, 0f, 40f), 1f, white));
        Assert.Equal(PointLightSet.Capacity, set.Count);
        Assert.DoesNotContain(set.Positions, p => p.X == 6f);
        Assert.Equal(new[] { 3f, 4f, 5f, 6f }, set.Positions.Select(p => p.Z).Order());

        set.Begin(camera.WorldToClipMatrix, camera.Transform.Position);
        Assert.Equal(0, set.Count);
    }

    [Fact]
    public void ADrawIsReachedByTheKeptLightsWhoseSpheresMeetItsBoxAndTheyAreCopiedInOrder()
    {
        var camera = new GameObject("Cam").AddComponent<Camera>();
        var set = new PointLightSet();
        set.Begin(camera.WorldToClipMatrix, camera.Transform.Position);
        set.Offer(new Vector3(0f, 0f, 10f), 1f, new Vector4(1f));
        set.Offer(new Vector3(2f, 0f, 10f), 1.5f, new Vector4(2f));
        set.Offer(new Vector3(0f, 0f, 20f), 3f, new Vector4(3f));
        Assert.Equal(0b111, set.All);

        // A box from x 0.5 to 1: the first light's sphere holds it, the second's reaches its edge from 1 away.
        var box = Bounds.FromMinMax(new Vector3(0.5f, -0.5f, 9.5f), new Vector3(1f, 0.5f, 10.5f));
        Assert.Equal(0b011, set.Reaching(box));
        // The third reaches a box 2.9 away but not one just beyond its range.
        Assert.Equal(0b100, set.Reaching(new Bounds(new Vector3(0f, 0f, 22.9f + 0.05f), new Vector3(0.1f))));
        Assert.Equal(0, set.Reaching(new Bounds(new Vector3(0f, 0f, 23.1f + 0.05f), new Vector3(0.1f))));

        var positions = new Vector4[PointLightSet.Capacity];
        var colors = new Vector4[PointLightSet.Capacity];
        Assert.Equal(2, set.Select(0b101, positions, colors));
        Assert.Equal(new Vector4(0f, 0f, 10f, 1f), positions[0]);
        Assert.Equal(new Vector4(3f), colors[1]);
        Assert.Equal(0, set.Select(0, positions, colors));
    }
}
