using System.Collections;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Routines;

namespace Noctaris.Players.Dev;

using Noctaris.Cards;
using Noctaris.Shop;
using Noctaris.Stages;

/// <summary>
/// A developer scene's driver for looking at the ship's companions in a real stage: it keeps its own object
/// across the load of <see cref="_Scene"/>, and for that run only holds both wingman cards and a ship
/// collection in which the friend ship may fly (nothing is stored). Once the ship flies it drops a
/// friendly-ship box <see cref="_BoxAhead"/> units ahead of the ship, and after <see cref="_CollectAfter"/>
/// seconds lets the ship collect it when it has not flown through it, so the friend ship comes in.
/// </summary>
public class CompanionsTestScene : Behaviour
{
    /// <summary>The stage the companions fly in.</summary>
    [Setting] public string _Scene = "Stage_1";

    /// <summary>How far ahead of the ship the box appears.</summary>
    [Setting] public float _BoxAhead = 1.5f;

    /// <summary>Seconds after the box appears before the ship collects it.</summary>
    [Setting] public float _CollectAfter = 1.5f;

    /// <summary>The collectible ship given to the box (an index of the ship list).</summary>
    [Setting] public int _FriendSkin = 1;

    /// <summary>A ship collection of this run only, in which the friend ship may fly.</summary>
    private sealed class ShowcaseSkins : SkinsManager
    {
        public override bool CanSpawnFriendPlayer => true;
    }

    protected override void OnCreate()
    {
        KeepAcrossScenes(GameObject);
        var cards = GameObject.AddComponent<CardsManager>();
        cards.MarkCollected("CCard5");
        cards.MarkCollected("CCard6");
        var skins = GameObject.AddComponent<ShowcaseSkins>();
        skins._WingmenEnabled = true;
        var looks = new List<Skin>();
        for (int n = 1; n <= 9; n++)
        {
            var go = new GameObject("Skin" + n);
            go.Transform.SetParent(Transform, keepWorldPose: false);
            var look = go.AddComponent<Skin>();
            look._SkinNumber = n;
            looks.Add(look);
            skins.MarkSkinCollected(n - 1);
        }
        skins._AllSkins = looks.ToArray();
    }

    protected override void OnStart() => World.Current.LoadScene(_Scene);

    protected override void OnSceneLoaded(Scene scene)
    {
        if (scene.Name == _Scene) StartRoutine(Show());
    }

    private IEnumerator Show()
    {
        while (Player.singleton is not { IsFlying: true }) yield return null;
        var ship = Player.singleton;
        var template = Resources.Load<GameObject>("Bonuses/FriendlyShip");
        if (template is null)
        {
            EngineLog.Error("CompanionsTest: there is no friendly-ship box template.");
            yield break;
        }
        var go = PoolManager.Create(template, ship.Position + new Vector3(0f, 0f, _BoxAhead), Quaternion.Identity);
        var box = go?.GetComponent<BonusFriendlyShip>();
        if (box is null) yield break;
        EngineLog.Info("CompanionsTest: the friendly-ship box is out");
        yield return new WaitSeconds(_CollectAfter);
        if (!box.isCollected && box.GameObject.ActiveInHierarchy)
        {
            box.SkinId = _FriendSkin;
            box.EvCollected(ship);
        }
        while (Player.friendPlayer is not { IsFlying: true }) yield return null;
        EngineLog.Info($"CompanionsTest: the friend ship flies with ship {Player.friendPlayer.SelectedSkin?.Number}");
    }
}
