using Noctaris.Engine.Assets;

namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>
/// Adjusts a boss when the wave on the same object releases it: its speed (replacing the wave's factor),
/// its turning, and extra movement paths after its own.
/// </summary>
public class SpawnModyfikatorBoss : Behaviour
{
    [Setting] public float Speed = 1f;

    [Setting] public float MocSkrecania = 1f;

    /// <summary>Movement paths added after the boss's own.</summary>
    [Setting] public TextAsset?[] DodatkoweTrajektorieRuchu = Array.Empty<TextAsset?>();

    [Setting] public bool Skrecaj;

    /// <summary>A unit was released: a boss takes this component's speed, turning and paths.</summary>
    public void onSpawn(GameObject spawned)
    {
        if (!Exists(spawned) || spawned.GetComponent<Boss>() is not { } boss) return;
        boss.Speed = Speed;
        boss.MocSkrecania = MocSkrecania;
        boss.Skrecaj = Skrecaj;
        var own = boss.TrajektorieRuchu ?? Array.Empty<TextAsset?>();
        var extra = DodatkoweTrajektorieRuchu ?? Array.Empty<TextAsset?>();
        var all = new TextAsset?[own.Length + extra.Length];
        own.CopyTo(all, 0);
        extra.CopyTo(all, own.Length);
        boss.TrajektorieRuchu = all;
    }

    protected override void OnStart()
    {
        var wave = GetComponent<Wave>();
        if (wave is not null) Subscribe<Action<GameObject>>(h => wave.onSpawn += h, h => wave.onSpawn -= h, onSpawn);
    }
}
