using System.Globalization;
using Noctaris.Engine.Rendering;

namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>
/// A training target that never loses health and shows the damage it took during the last
/// <see cref="_TimeToCount"/> seconds. It rides under the main stage camera, so it stays on screen, and
/// raises no spawn events.
/// </summary>
public class EnemyDummy : Enemy
{
    /// <summary>One hit: when (game time) and how much.</summary>
    [Serializable]
    public sealed class DummyDamageMonitor
    {
        public float time;
        public float damage;
    }

    /// <summary>Shows the damage of the counting window.</summary>
    [Setting] public TextMesh? _DamageDisplay;

    /// <summary>Length of the counting window, seconds.</summary>
    [Setting] public float _TimeToCount = 1f;

    /// <summary>The hits still to look at.</summary>
    public readonly List<DummyDamageMonitor> damageList = new();

    /// <summary>Records the hit; the health stays.</summary>
    public override void TakeDamage(float damage) => Record(damage);

    /// <summary>Records the hit; the health stays.</summary>
    public override void TakeDamage(float damage, Vector3 position) => Record(damage);

    /// <summary>Only moves the dummy under the main stage camera.</summary>
    protected override void OnStart()
    {
        if (!GameCamera.IsSingletonCreated) return;
        var cam = GameCamera.singleton.MainCameraTransform;
        if (cam is not null) Transform.SetParent(cam, keepWorldPose: true);
    }

    /// <summary>
    /// After all updates: the damage of the hits still in the window is shown with two decimals; older hits
    /// are forgotten. With no hits left the text stays as it is. (This replaces the base step, so the
    /// visibility answer, once asked, is kept.)
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (damageList.Count == 0) return;
        float now = EngineTime.SinceStart;
        float sum = 0f;
        for (int i = damageList.Count - 1; i >= 0; i--)
        {
            var hit = damageList[i];
            if (now - hit.time < _TimeToCount) sum += hit.damage;
            else damageList.RemoveAt(i);
        }
        if (Exists(_DamageDisplay)) _DamageDisplay.Text = sum.ToString("0.00", CultureInfo.InvariantCulture);
    }

    private void Record(float damage) => damageList.Add(new DummyDamageMonitor { time = EngineTime.SinceStart, damage = damage });
}
