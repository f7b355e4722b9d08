using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Enemies.Panels;

using Noctaris.Effects;
using Noctaris.Enemies;
using Noctaris.Stages;

/// <summary>
/// The enemy world with a stage camera high above the play plane looking down, an orthographic GUI camera far
/// below the map looking along +z, and builders of health-panel templates and panel managers.
/// </summary>
internal sealed class PanelWorld : IDisposable
{
    public const float GuiSize = 5f;
    public static readonly Vector3 GuiPosition = new(0f, -500f, 0f);

    private readonly EnemyWorld _enemies = new();

    public PanelWorld()
    {
        var rig = new GameObject("CameraRig");
        rig.SetActive(false);
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.SetParent(rig.Transform, keepWorldPose: false);
        main.Transform.LocalPosition = new Vector3(0f, 18f, -6f);
        main.Transform.LocalRotation = Rotations.Euler(65f, 0f, 0f);
        StageCamera = main.AddComponent<Camera>();
        rig.AddComponent<GameCamera>()._MainCamera = StageCamera;
        rig.SetActive(true);

        var gui = new GameObject("GUICamera");
        gui.Transform.Position = GuiPosition;
        GuiCamera = gui.AddComponent<Camera>();
        GuiCamera.Orthographic = true;
        GuiCamera.OrthographicSize = GuiSize;
        gui.AddComponent<GUICamera>()._GUICamera = GuiCamera;
    }

    public TestWorld T => _enemies.T;

    public EnemyWorld Enemies => _enemies;

    public Camera StageCamera { get; }

    public Camera GuiCamera { get; }

    /// <summary>
    /// A panel template: the panel on the root, and below a faded content object with the percent text, a
    /// bar with its own material and the line.
    /// </summary>
    public EnemyPanelGUI PanelTemplate()
    {
        var root = T.World.CreateTemplateObject("PanelTemplate");
        root.Transform.Position = GuiPosition + new Vector3(0f, 0f, 5f);
        var panel = root.AddComponent<EnemyPanelGUI>();
        var content = T.World.CreateTemplateObject("Content");
        content.Transform.SetParent(root.Transform, false);
        panel._FadeInOut = content.AddComponent<EnemyPanelFade>();
        var text = T.World.CreateTemplateObject("Percent");
        text.Transform.SetParent(content.Transform, false);
        panel._TextHealthPercent = text.AddComponent<TextMesh>();
        panel._TextHealthPercent.Color = new Color(0.8f, 1f, 0.8f, 1f);
        var bar = T.World.CreateTemplateObject("Bar");
        bar.Transform.SetParent(content.Transform, false);
        var renderer = bar.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find(Shader.UnlitTransparent)!);
        panel._RendererHealthBar = renderer;
        var line = T.World.CreateTemplateObject("Line");
        line.Transform.SetParent(content.Transform, false);
        panel._LineToShip = line.AddComponent<LineRenderer>();
        return panel;
    }

    /// <summary>A started panel manager cloning <see cref="PanelTemplate"/>.</summary>
    public EnemyPanelManager Manager(SOEnemyPanelParam? defaults = null)
    {
        var go = new GameObject("EnemyPanels");
        go.SetActive(false);
        go.Transform.Position = GuiPosition + new Vector3(0f, 0f, 5f);
        var manager = go.AddComponent<EnemyPanelManager>();
        manager._EnemyPanelPrefab = PanelTemplate();
        manager._DefaultPanelParams = defaults ?? new SOEnemyPanelParam();
        go.SetActive(true);
        T.Step();
        return manager;
    }

    /// <summary>A unit with a health bar of <paramref name="health"/>, not yet woken when <paramref name="wake"/> is false.</summary>
    public Enemy Unit(float health = 100f, bool wake = true) => _enemies.Unit(u =>
    {
        u.health = health;
        u.SpawnInvincibleTimer = 0f;
        u._ShowHealthBar = true;
    }, wake: wake);

    public void Dispose() => _enemies.Dispose();
}
