/*
 * Checks that textures loaded on demand are shared by path, counted by loader and destroyed when
 * the last holder lets go. Each test runs in its own TestWorld against a temporary content folder
 * whose one texture is Copilots/Ada, so that path loads and any other does not. The tests first
 * drive loaders by hand, then through a renderer that a camera sees and loses. They read the
 * outcome from the materials and from the static table ManagerTexturesOnDemand.m_vTextures.
 */
using System.Numerics;
using Noctaris.Effects.Rendering;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Effects.Rendering;

public sealed class OnDemandTextureTests : IDisposable
{
    // A 1 x 1 PNG.
    private const string Png = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==";

    private readonly TestWorld _t = new();
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each its own folder and Dispose
    /// can delete it whole.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "noctaris-ondemand-" + Guid.NewGuid().ToString("N"));

    public OnDemandTextureTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "textures", "Copilots"));
        File.WriteAllBytes(Path.Combine(_folder, "textures", "Copilots", "Ada.png"), Convert.FromBase64String(Png));
        Resources.Cache.Content = new ContentRoot(_folder);
    }

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static Material Icon() => new(Shader.Find(Shader.UnlitTexture)!);

    private static TextureLoaderOnDemand Loader(string path) => new() { m_strTexturePath = path };

    [Fact]
    public void LoadersOfOnePathShareTheTextureAndTheLastUnloadReleasesIt()
    {
        var first = Loader("Copilots/Ada");
        var second = Loader("Copilots/Ada");
        var a = Icon();
        var b = Icon();
        var c = Icon();
        first.AssignTextureTo(a);
        first.AssignTextureTo(b, "_MainTex");
        first.AssignTextureTo(c, "_Portrait");
        second.AssignTextureTo(Icon());
        var texture = first.m_pTexture!;
        Assert.Same(texture, second.m_pTexture);
        // The entry is kept in a variable because it outlives its texture: after the last unload
        // the same object shows a null texture and a count of 0.
        var entry = ManagerTexturesOnDemand.m_vTextures["Copilots/Ada"];
        Assert.Equal(2, entry.NumLoaders); // three materials, one holder

        // A material given another texture meanwhile keeps it.
        var other = new Texture2D(1, 1);
        b.MainTexture = other;
        first.UnloadTexture();
        Assert.Null(a.MainTexture);
        Assert.Same(other, b.MainTexture);
        Assert.Null(c.GetTexture("_Portrait"));
        Assert.False(first.IsLoaded);
        Assert.Empty(first.m_vMaterials);
        Assert.False(texture.IsDestroyed); // the second loader still holds it
        Assert.Same(texture, entry.m_pTexture);

        second.UnloadTexture();
        Assert.True(texture.IsDestroyed);
        Assert.Null(entry.m_pTexture);
        Assert.Equal(0, entry.NumLoaders);

        // Loading again reads the file anew.
        first.LoadTexture();
        Assert.NotSame(texture, first.m_pTexture);
        Assert.Equal(1, first.m_pTexture!.Width);
    }

    [Fact]
    public void APathWithoutATextureRegistersTheLoaderAndAnEmptyPathNothing()
    {
        var missing = Loader("Copilots/Nobody");
        var material = Icon();
        missing.AssignTextureTo(material);
        Assert.Null(material.MainTexture);
        Assert.False(missing.IsLoaded);
        Assert.Empty(missing.m_vMaterials);
        // A failed load still counts its loader, though the loader holds no texture. UnloadTexture
        // therefore has nothing to give back, and the count stays at 1.
        Assert.Equal(1, ManagerTexturesOnDemand.m_vTextures["Copilots/Nobody"].NumLoaders);
        missing.UnloadTexture(); // holds nothing: returns at once
        Assert.Equal(1, ManagerTexturesOnDemand.m_vTextures["Copilots/Nobody"].NumLoaders);

        var empty = Loader("");
        empty.AssignTextureTo(material);
        Assert.Null(ManagerTexturesOnDemand.Load(empty));
        // The one entry is Copilots/Nobody from above, so neither the assignment nor the direct
        // Load added one for the empty path.
        Assert.Single(ManagerTexturesOnDemand.m_vTextures);
    }

    [Fact]
    public void ARendererHoldsItsTextureOnlyWhileSeen()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var go = Primitives.CreateObject(PrimitiveKind.Cube, "Button");
        go.Transform.Position = new Vector3(0f, 0f, 5f);
        go.GetComponent<MeshRenderer>()!.SharedMaterial = Icon();
        // The object is inactive while the component is added, so its texture and property name
        // are set before it first wakes.
        go.SetActive(false);
        var onVisible = go.AddComponent<TextureLoaderOnBecameVisible>();
        onVisible._Texture = Loader("Copilots/Ada");
        onVisible._TexturePropertyName = "_MainTex";
        go.SetActive(true);
        _t.Step();
        var own = go.GetComponent<MeshRenderer>()!.Material;
        Assert.NotNull(own.MainTexture);
        Assert.True(onVisible._Texture.IsLoaded);

        camera.Transform.Rotation = Rotations.Euler(0f, 180f, 0f); // looks away
        _t.Step();
        Assert.Null(own.MainTexture);
        Assert.False(onVisible._Texture.IsLoaded);
        // Losing sight of the cube gives the hold back, but the path's entry stays in the table
        // with a count of 0.
        Assert.Equal(0, ManagerTexturesOnDemand.m_vTextures["Copilots/Ada"].NumLoaders);
    }
}
