/*
 * Exercises the friend ship that the stage sends to fly beside the player, from its fly-in to its
 * destruction and return. Send builds the whole situation: saved gun levels, a card manager that
 * counts draws, nine ship looks, a flying main ship and the spawned friend. The tests then either
 * step past the fly-in with 1.2 seconds and look at the behaviour chosen, or call the friend's own
 * methods directly to see one decision alone. Enemies are placed by hand and entered in the
 * stage's hostile list.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Players.Wingmen;

using Noctaris.Cards;
using Noctaris.Enemies;
using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Players;
using Noctaris.Shop;
using Noctaris.Stages;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;

/// <summary>The friend ship the stage sends in: its flight by ship number, dodging, health, guns and card chances.</summary>
public sealed class FriendShipTests : IDisposable
{
    private ShipScene? _scene;

    public void Dispose() => _scene?.Dispose();

    /// <summary>A card manager whose every draw gives a card.</summary>
    private sealed class GenerousCards : CardsManager
    {
        public int Draws;

        public override bool CreateRandomCard(EGameDifficulty difficulty, bool lastBox)
        {
            Draws++;
            return true;
        }

        /// <summary>
        /// The draw with luck forwards to the other one, so a draw counts once whichever overload
        /// the game calls, and luck plays no part.
        /// </summary>
        public override bool CreateRandomCard(EGameDifficulty difficulty, float luck, bool lastBox) => CreateRandomCard(difficulty, lastBox);
    }

    private GenerousCards? _cards;

    /// <summary>
    /// Takes the ship number counted from 1, while the skin array, the collected mark and the spawn
    /// use an index from 0, hence skinNumber - 1 below. With made false the stage has no friend
    /// prepared, and the spawn itself has to bring one.
    /// </summary>
    private PlayerFriend Send(int skinNumber, Action<Skin>? look = null, int singleLevel = 0, bool made = true)
    {
        _scene = new ShipScene(_ =>
        {
            SaveGame.SetLevelsForTests(shield: 0, single: singleLevel, dbl: -1, missile: -1, magnet: -1, energyShield: -1);
            // Before the stage, which would otherwise make the ordinary card collection.
            _cards = new GameObject("Cards").AddComponent<GenerousCards>();
        });
        // Makes sure the stage kept the counting manager; otherwise the tests would read Draws
        // from an object the game doesn't use.
        Assert.Same(_cards, CardsManager.singleton);
        var skins = SkinsManager.singleton;
        skins._WingmenEnabled = true;
        skins._AllSkins = Enumerable.Range(1, 9).Select(n =>
        {
            var s = new GameObject("Skin" + n).AddComponent<Skin>();
            s._SkinNumber = n;
            return s;
        }).ToArray();
        // The look is changed before the spawn, so the friend is equipped from the changed values.
        look?.Invoke(skins._AllSkins[skinNumber - 1]);
        skins.MarkSkinCollected(skinNumber - 1);
        PlayerPrefsWrapper.SetInt(GameSettings.GetStageStatusKey(GameSettings.EStageType.NORMAL, 3), 1);
        if (made) Stage.singleton!.CreateFriendPlayer(); // as the stage does when it wakes
        _scene.Fly();
        Stage.singleton!.SpawnFriendPlayer(skinNumber - 1);
        var friend = Ship.friendPlayer!;
        Assert.NotNull(friend);
        return friend;
    }

    [Theory]
    [InlineData(2, PlayerFriend.FlightBehavior.Random)]
    [InlineData(5, PlayerFriend.FlightBehavior.ShieldPlayer)]
    [InlineData(9, PlayerFriend.FlightBehavior.Random)]
    [InlineData(3, PlayerFriend.FlightBehavior.AttackEnemies)]
    public void TheFriendFliesInUnhurtThenByItsShipNumber(int skin, PlayerFriend.FlightBehavior behaviour)
    {
        var friend = Send(skin);
        Assert.True(friend.god_mode);
        Assert.Contains(friend, Ship._Players);
        Assert.Equal(Ship.EState.FLYING, friend.FlyingState);
        // 1.2 seconds outlast the fly-in, after which the friend loses its protection and takes up
        // its own behaviour.
        _scene!.T.StepSeconds(1.2f);
        Assert.False(friend.isFlyingIn);
        Assert.False(friend.god_mode);
        Assert.Equal(behaviour, friend.fb);
        var main = _scene.Ship;
        if (skin == 5)
        {
            // The shielding friend aims at the main ship's local position plus its offset, clamped
            // to the scene, so near an edge the target can be less than the full offset away.
            var expected = Ship.ClampScenePosition(main.Transform.LocalPosition + friend._ShieldPlayerOffset);
            Assert.True(Vector3.Distance(expected, friend.MoveTarget) < 1e-3f);
        }
        // The random point lies on the other side of the middle from the main ship: a main ship at
        // X below zero expects a positive target X, and one at zero or above a negative one.
        if (behaviour == PlayerFriend.FlightBehavior.Random || skin == 3) // no enemy to attack: the random point too
            Assert.Equal(main.Position.X < 0f ? 1f : -1f, MathF.Sign(friend.MoveTarget.X));
    }

    /// <summary>
    /// Puts an enemy three units ahead of the camera and x to the side, with its collider at its
    /// own origin. The health set here doesn't outlast the enemy's start in the first step, so
    /// callers set MaxHealth again after stepping.
    /// </summary>
    private Enemy Target(string name, float x, float health, int priority)
    {
        var go = new GameObject(name) { Layer = GameSettings.EnemyLayer };
        go.Transform.Position = GameCamera.singleton.Position + new Vector3(x, 0f, 3f);
        var collider = new GameObject("Collider");
        collider.Transform.SetParent(go.Transform, keepWorldPose: false);
        var enemy = go.AddComponent<Enemy>();
        enemy.colliderTransform = collider.Transform;
        enemy.MaxHealth = health;
        enemy._LockByMissilesPriority = priority;
        Stage.singleton!._hostile_list.Add(enemy);
        return enemy;
    }

    [Fact]
    public void TheAttackerTakesTheHigherPriorityFirstAndAmongEqualsTheMoreDurable()
    {
        var friend = Send(3);
        _scene!.T.StepSeconds(1.2f);
        var weak = Target("Weak", -1f, 10f, 10);
        var strong = Target("Strong", 1f, 50f, 10);
        _scene.T.Step();
        weak.MaxHealth = 10f; // after their own start
        strong.MaxHealth = 50f;
        // Stepping may already have picked a target; clearing it makes FindTarget choose afresh
        // between two enemies of priority 10, where 50 health beats 10.
        friend.targetEnemy = null;
        friend.FindTarget();
        Assert.Same(strong, friend.targetEnemy);
        var first = Target("First", 0f, 5f, 20);
        _scene.T.Step();
        first.MaxHealth = 5f;
        // The target is not cleared this time: the held strong enemy has to give way to one of
        // priority 20, though that one has just 5 health.
        friend.FindTarget();
        Assert.Same(first, friend.targetEnemy);
        Assert.NotSame(weak, friend.targetEnemy);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(6f, false)] // 5 or more ahead of the camera is too far
    public void TheHumanCollectorTurnsToAShownHumanInTheSameFrameUnlessItIsTooFarAhead(float ahead, bool picks)
    {
        var friend = Send(2);
        _scene!.T.StepSeconds(1.2f);
        Assert.Equal(PlayerFriend.FlightBehavior.Random, friend.fb);
        var go = new GameObject("Human");
        go.Transform.Position = GameCamera.GetMainPlanePosition(GameCamera.singleton.Position + new Vector3(0.5f, 0f, ahead));
        var human = go.AddComponent<Human>();
        // The handler is called directly and no frame is stepped before the check, so the switch
        // has to happen within the call.
        friend.EvHumanShown(human);
        Assert.Equal(picks ? PlayerFriend.FlightBehavior.PickupHumans : PlayerFriend.FlightBehavior.Random, friend.fb);
        if (picks)
        {
            // The target is relative to the camera: the human's figure is projected onto the main
            // plane, the camera's position is taken off and the pickup offset added.
            var expected = GameCamera.GetMainPlanePosition(human.FigurePosition) - GameCamera.singleton.Position + friend._HumanPickupOffset;
            Assert.True(Vector3.Distance(expected, friend.MoveTarget) < 1e-3f);
        }
        friend.EvHumanHidden(human);
        Assert.Equal(PlayerFriend.FlightBehavior.Random, friend.fb);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // made only when its box is collected: it still gets its equipment and flies on
    public void TheFriendsHealthAndMainGunScaleWithItsLookByDifficulty(bool made)
    {
        // The four difficulty entries all hold one half, so the result doesn't depend on the
        // difficulty in force. The saved gun level 15 halves to 7.5, and the gun is expected at
        // the whole level 7.
        var friend = Send(3, look =>
        {
            look.WingmanHealthModifier = new[] { 0.5f, 0.5f, 0.5f, 0.5f };
            look.WingmanCannonModifier = new[] { 0.5f, 0.5f, 0.5f, 0.5f };
        }, singleLevel: 15, made: made);
        _scene!.T.Step();
        Assert.Equal(Ship.EState.FLYING, friend.FlyingState);
        Assert.Equal(_scene!.Ship.m_COShield!.Energy * 0.5f, friend.CurrentMaxShield, 3);
        var gun = friend.GetWeaponOfType(eWeaponType.SingleShot)!;
        Assert.Equal(7, gun.CurrentWeaponLevelIdx * WeaponPlayer.MaxUpgradeVal + gun.CurrentWeaponUpgradeIdx);
    }

    [Fact]
    public void AThreatInsideTheFriendsHitSpherePushesItAwayAndTheDirectionIsKeptForAWhile()
    {
        var friend = Send(9);
        _scene!.T.StepSeconds(1.2f);
        var go = new GameObject("Rammer") { Layer = GameSettings.EnemyLayer };
        var collider = new GameObject("Collider");
        collider.Transform.SetParent(go.Transform, keepWorldPose: false);
        var enemy = go.AddComponent<Enemy>();
        enemy.colliderTransform = collider.Transform;
        enemy.damage = 5f;
        Stage.singleton!._hostile_list.Add(enemy);
        // Right of the friend's centre, closer than its radius.
        go.Transform.Position = friend.ColliderPosition + new Vector3(friend.ColliderRadius * 0.5f, 0f, 0f);
        // A timer at zero makes the next call work out a new direction instead of returning a kept
        // one.
        friend.AvoidTimer = 0f;

        var away = friend.AvoidBullets();
        Assert.False(float.IsNaN(away.X));
        Assert.True(away.X < -0.9f, $"dodged towards {away}");

        // With the threat now on the left, a new calculation would point right; getting the same
        // vector back shows that the first direction is being reused.
        go.Transform.Position = friend.ColliderPosition - new Vector3(friend.ColliderRadius * 0.5f, 0f, 0f);
        Assert.Equal(away, friend.AvoidBullets()); // reused for 0.3 s
    }

    [Fact]
    public void EachCardTheDestroyedFriendDropsLowersTheChanceToFourFifthsButNotBelowAQuarter()
    {
        var friend = Send(4);
        var chances = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(friend.TryDropCard());
            chances.Add(PlayerPrefsWrapper.GetFloatSecure(PlayerFriend.CardDropKey, 1f));
        }
        // Starting from 1, each drop multiplies the stored chance by 0.8: 0.8, 0.64, 0.512.
        Assert.Equal(new[] { 0.8f, 0.64f, 0.512f }, chances.Select(c => MathF.Round(c, 4)));
        PlayerPrefsWrapper.SetFloatSecure(PlayerFriend.CardDropKey, 0.3f);
        // A draw at a chance of 0.3 can miss, so it is repeated until one succeeds. 0.3 * 0.8
        // would be 0.24, which the lower limit raises to 0.25.
        while (!friend.TryDropCard()) { }
        Assert.Equal(0.25f, PlayerPrefsWrapper.GetFloatSecure(PlayerFriend.CardDropKey, 1f));

        _cards!.m_bCardCreatedInBox = true;
        int draws = _cards.Draws;
        // The chance is put back to 1 so that a refusal can't be bad luck; the unchanged count
        // shows that the manager wasn't even asked.
        PlayerPrefsWrapper.SetFloatSecure(PlayerFriend.CardDropKey, 1f);
        Assert.False(friend.TryDropCard()); // a box already gave a card in this stage
        Assert.Equal(draws, _cards.Draws);
    }

    [Fact]
    public void ALookThatBringsNoCardsNeverDropsOneAndTheDestroyedFriendWaitsOutOfPlay()
    {
        var friend = Send(6, look => look.CardProbabilityModifier = 0f);
        _scene!.T.StepSeconds(1.2f);
        bool? alive = null;
        PlayerFriend.EventPlayerFriendStateChanged += a => alive = a;
        // One point of shield against ten of damage destroys the friend with a single hit.
        friend.Shield = 1f;
        friend.TakeDamage(10f, Vector3.Zero, 0f, false, true);
        Assert.False(alive);
        Assert.Equal(Ship.EState.DESTROYED, friend.FlyingState);
        Assert.DoesNotContain(friend, Ship._Players);
        Assert.Equal(0, _cards!.Draws);
        Assert.Equal(PlayerFriend.ParkingPosition, friend.Transform.LocalPosition);
        Assert.True(_scene.Ship.IsFlying); // the main ship loses no life

        // Index 5 is ship 6 again. The same friend object comes back from its parking position,
        // with its shield refilled.
        Stage.singleton!.SpawnFriendPlayer(5);
        Assert.True(alive);
        Assert.Equal(friend.CurrentMaxShield, friend.Shield);
    }
}
