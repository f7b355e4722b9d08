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
}
