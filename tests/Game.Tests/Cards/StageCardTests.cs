/*
 * Checks how a stage's card is picked up, held, dropped, counted and presented, and how the
 * presented card answers keys and touches. The first class logs static game events as strings and
 * compares their order, while Play loads the stage and flies until the game state is reached.
 * PickUp comes after Play, because it reads the card, bonus and player singletons. The second
 * class skips collecting: Presented sets the card manager's fields by hand and runs
 * ShowCollectedCard as a routine. Both step a ContentStageWorld and end by disposing it.
 */
using System.Numerics;
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;
using Noctaris.Game.Tests.Stages.End;

namespace Noctaris.Game.Tests.Cards;

using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.Stages;

/// <summary>"Stage_1" from the content, played headless: the stage's card from its box to the collection.</summary>
public sealed class StageCardTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// profile is written there.
    /// </summary>
    private readonly ContentStageWorld _w = new();
    private TestWorld T => _w.T;
    /// <summary>
    /// Entries stand in the order the events were raised, so a test can compare positions as well
    /// as presence.
    /// </summary>
    private readonly List<string> _events = new();

    public StageCardTests()
    {
        CardsManager.EventMovingCardIconCompleted += () => _events.Add("icon in the corner");
        CardsManager.EventStartShowingCollectedCard += () => _events.Add("presentation");
        CardsManager.EventShowingCollectedCardCompleted += () => _events.Add("card in the middle");
        CardsManager.EventCollectedCard += r => _events.Add("collected " + r.CardID);
        Stage.EventStageCompleted += () => _events.Add("completed");
        // This entry is logged when the pick-up is created, not when the ship touches it.
        BonusCard.EventCardCreated += p => _events.Add("pick-up");
        // A profile past stage 2, so cards are on.
        GameSettings.SetStageCompleted(GameSettings.EStageType.NORMAL, 1);
        GameSettings.SetStageCompleted(GameSettings.EStageType.NORMAL, 2);
    }

    public void Dispose() => _w.Dispose();

    private static CardsManager Cards => CardsManager.singleton;

    /// <summary>Starts Stage_1 with a scripted ship and flies until play runs.</summary>
    private ScriptedShip Play()
    {
        var ship = new ScriptedShip(T) { Invincible = true, Tactic = ShipTactic.Hunt };
        Assert.True(T.World.LoadSceneNow("Stage_1"), string.Join("\n", T.LogSink.Lines));
        // The property pattern is false for a null player, so polling can begin before the ship
        // exists, and Stage.singleton is not read until the player flies. A negative result from
        // FlyUntil fails the test.
        Assert.True(ship.FlyUntil(() => Player.singleton is { IsFlying: true } && Stage.singleton!.StageState == Stage.eStageState.Game, 3000) >= 0);
        return ship;
    }

    /// <summary>Makes card <paramref name="number"/> the stage's card and puts its pick-up beside the ship, which touches it.</summary>
    private BonusCard PickUp(int number)
    {
        // Single throws unless exactly one card has this number.
        var card = Cards.AllCards.Single(c => c.CardNumber == number);
        // The chosen card replaces whatever the stage start picked, and it is entered in
        // m_vCardsAvailable under its own CardID, so the test decides which card the pick-up
        // yields.
        Cards.m_COCreatedCard = card;
        Cards.m_vCardsAvailable[card.CardID] = card;
        var type = card.IsTimedActive() ? eBonusType.CardTimed : eBonusType.Card;
        Assert.True(BonusManager.singleton!.putBonus(type, Player.singleton!.Position + new Vector3(0f, 0f, 1f), false, 1f, true, false));
        T.Step();
        // Exactly one pick-up may be active here. Single throws if another is still lying about,
        // for example one left from an earlier call.
        var pickup = GameObject.FindAllOfType<BonusCard>().Single(p => p.GameObject.ActiveInHierarchy);
        // The touch is made by calling EvCollected directly, so the result does not hang on how
        // the ship steers.
        pickup.EvCollected(Player.singleton!);
        return pickup;
    }

    [Fact]
    public void OnAProfileWithTheFuryCardTheShipReachesFuryAndTheLastBoxHoldsACardThatCountsWhenTheStageIsCompleted()
    {
        // The profile is written before Play, so that it is in place when the stage loads. Holding
        // CCard9 is what the fury check below rests on.
        PlayerPrefsWrapper.SetIntSecure("CCard9", 1);
        PlayerPrefsWrapper.SetIntSecure("NGWC", 100); // a hundred stages without a card: the last box has one
        var ship = Play();
        Assert.True(Cards.IsActive);
        Assert.True(Cards.FuryModeAvailable);
        // SingleOrDefault gives null when no box carries a card, which the next assert reports,
        // and throws when two do.
        var carrier = GameObject.FindAllOfType<EnemyBox>().SingleOrDefault(b => b.bonusType is eBonusType.Card or eBonusType.CardTimed);
        Assert.NotNull(carrier);
        Assert.False(Cards.CreatedTimedCard); // after so long the choice takes a permanent card
        var card = Cards.m_COCreatedCard!;

        // Two fingers close together start fury.
        ship.Release();
        // The scripted ship has been released, so these touches are the test's own. The first
        // finger is held for three steps, then the second lands at the same height, exactly
        // PinchDpi to its right.
        T.Input.TouchDown(1, new Vector2(200f, 300f));
        T.Step(3);
        T.Input.TouchDown(2, new Vector2(200f + Player.PinchDpi, 300f));
        T.Step();
        Assert.Equal(Player.EState.FURY, Player.singleton!.FlyingState);
        T.Input.TouchUp(1);
        T.Input.TouchUp(2);
        T.Step(5);

        // The box's pick-up shows up when the box goes; the ship touches it and flies on to the end.
        ship = new ScriptedShip(T) { Invincible = true, Tactic = ShipTactic.Hunt };
        // The wait ends when the box dies, is switched off or has let out its pick-up. The assert
        // on "pick-up" below then tells a box that dropped its card from one that merely left.
        Assert.True(ship.FlyUntil(() => !carrier.IsAlive || !carrier.GameObject.ActiveInHierarchy || _events.Contains("pick-up"), 60_000) >= 0, "the box never went");
        T.Step(2);
        Assert.Contains("pick-up", _events);
        // The profile began at 100, and the pick-up has not been touched yet: the card's
        // appearance is enough to bring this count back to zero.
        Assert.Equal(0, Cards.m_nNumGamesWithoutCard);
        var pickup = GameObject.FindAllOfType<BonusCard>().First(p => p.GameObject.ActiveInHierarchy);
        pickup.EvCollected(Player.singleton!);
        Assert.True(Cards.IsCardCollected);
        Assert.Equal(0, Cards.GetNumCollectedCards(card.CardID)); // not counted yet

        Assert.True(ship.FlyUntil(() => _events.Contains("card in the middle"), 60_000) >= 0, "no presentation: " + string.Join(", ", _events));
        ship.Release();
        Assert.Equal(1, Cards.GetNumCollectedCards(card.CardID));
        // The stored value under the card's ID must agree with the manager's own count.
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure(card.CardID, 0));
        var order = _events.Where(e => e != "pick-up").ToList();
        // IndexOf gives -1 for a missing entry, so the next assert fails if "completed" was never
        // logged.
        int completed = order.IndexOf("completed");
        Assert.True(completed > order.IndexOf("icon in the corner"));
        // The three entries right after "completed" must be these, with nothing between them. With
        // the log "icon in the corner", "completed", "presentation" and so on, completed is 1 and
        // Skip drops the first two.
        Assert.Equal(new[] { "presentation", "collected " + card.CardID, "card in the middle" }, order.Skip(completed + 1).Take(3));
        Assert.DoesNotContain(T.LogSink.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void ThePresentedTimedCardShowsItsNumberFromOneAndItsLocalizedName()
    {
        var ship = Play();
        Cards.m_bActive = true;
        PickUp(27);
        Assert.NotNull(Cards.m_GOCollectedCard); // the icon flies to the corner
        ship.FlyUntil(() => _events.Contains("icon in the corner"), 200);
        // Completing the stage by a direct call saves flying it to its end. The wait before it
        // lets the icon reach its corner first.
        Stage.singleton!.GameCompleted(0f);
        ship.FlyUntil(() => _events.Contains("card in the middle"), 900);
        ship.Release();
        T.Step(5);

        var rotator = Cards.m_GOCollectedCard!.GetComponentInChildren<CollectedCardRotator>()!;
        // Card 27 shows "03", 24 below its CardNumber, while FaceNumber(7) further down stays
        // "07".
        Assert.Equal("03", rotator.Number!.Text);
        Assert.Equal("Maximum fire rate", rotator.Label!.Text.Replace('\n', ' ')); // a long name may take two lines on the card
        Assert.Equal(1, Cards.GetNumCollectedCards("CCard27"));
        // The span of ten below 3600 leaves room for time that has run off since the card was
        // counted.
        Assert.InRange(Cards.GetCollectedCard(27)!.TimeLeft, 3590f, 3600f);
        Assert.Equal("07", CardsManager.FaceNumber(7));
    }

    [Theory]
    [InlineData("lost")]          // a lost stage counts nothing and the next start forgets the card
    [InlineData("dropped")]       // a lost life drops the card; completing without taking it again counts nothing
    [InlineData("taken again")]   // taken again after the drop, it counts once
    public void OnlyACardHeldWhenTheStageIsCompletedCounts(string what)
    {
        var ship = Play();
        Cards.m_bActive = true;
        PickUp(13);
        if (what == "lost")
        {
            Stage.RaiseGameOver();
            // The condition is never true, so the whole budget of 200 is used up, which gives a
            // wrongly started presentation time to show itself.
            ship.FlyUntil(() => false, 200);
            Assert.DoesNotContain("presentation", _events);
            Cards.EvBtnStartGamePressed();
            Assert.False(Cards.IsCardCollected);
            Assert.Null(Cards.m_COCreatedCard);
            Assert.Equal(0, Cards.GetNumCollectedCards("CCard13"));
            return;
        }

        // Three lives let the stage go on after one is lost, as the completion further down needs.
        Stage.singleton!.Lifes = 3;
        var player = Player.singleton!;
        ship.Release();
        // Play made the ship invincible, which has to end before the hit can cost a life.
        player.DisableInvincibilty();
        player.TakeDamage(10_000f, player.Transform.Position, 0f, false, false);
        T.Step(2);
        Assert.False(Cards.IsCardCollected);
        // The drop hides the icon object but keeps the reference to it.
        Assert.False(Cards.m_GOCollectedCard!.ActiveSelf);
        if (what == "taken again")
        {
            // The dropped card must be lying in the stage again as an active pick-up. First throws
            // if there is none.
            var again = GameObject.FindAllOfType<BonusCard>().First(p => p.GameObject.ActiveInHierarchy);
            again.EvCollected(Player.singleton!);
        }
        Stage.singleton.GameCompleted(0f);
        T.StepSeconds(4f);
        Assert.Equal(what == "taken again" ? 1 : 0, Cards.GetNumCollectedCards("CCard13"));
        Assert.Equal(what == "taken again", _events.Contains("card in the middle"));
    }

    [Fact]
    public void ACargoAfterTheStagesCardGivesFiftyStars()
    {
        Play();
        Cards.m_bActive = true;
        Cards.m_bCardCreatedOnStage = true;
        var stage = Stage.singleton!;
        // Comparing with the total before the call keeps stars gathered during Play out of the
        // result.
        int before = stage._Stats_StarsTotal;
        var cargo = new GameObject("Cargo").AddComponent<Cargo>();
        Cards.EvCargoCollected(cargo);
        Assert.Equal(before + 50, stage._Stats_StarsTotal);
    }
}

/// <summary>The presented card turned by the arrow keys (the pad's D-pad), taps and swipes.</summary>
public sealed class CollectedCardRotatorTests : IDisposable
{
    private readonly ContentStageWorld _w = new();
    private TestWorld T => _w.T;

    public void Dispose() => _w.Dispose();

    private CollectedCardRotator Presented()
    {
        var ship = new ScriptedShip(T) { Invincible = true };
        Assert.True(T.World.LoadSceneNow("Stage_1"));
        Assert.True(ship.FlyUntil(() => Player.singleton is { IsFlying: true }, 3000) >= 0);
        ship.Release();
        var cards = CardsManager.singleton;
        // The index is zero-based, so this is the thirteenth entry of AllCards.
        cards.m_COCreatedCard = cards.AllCards[12];
        cards.m_bCollectedCard = true;
        var host = new GameObject("Host").AddComponent<RoutineHost>();
        host.StartRoutine(cards.ShowCollectedCard(0f));
        // The presentation needs this time to reach the point where the rotator takes input, which
        // the assert on m_bEnabled confirms.
        T.StepSeconds(1.5f);
        var rotator = cards.m_GOCollectedCard!.GetComponentInChildren<CollectedCardRotator>()!;
        Assert.True(rotator.m_bEnabled);
        return rotator;
    }

    /// <summary>
    /// An empty behaviour that lends its StartRoutine to the presentation.
    /// </summary>
    private sealed class RoutineHost : Behaviour
    {
    }

    [Fact]
    public void TheArrowKeysTurnTheCardTheirWayAndOneTurnWaitsBehindARunningOne()
    {
        var rotator = Presented();
        T.Input.PressKey(Noctaris.Engine.Inputs.KeyCode.Left);
        T.Step();
        Assert.True(rotator.IsTurning);
        Assert.Equal(-1f, rotator.m_fDist);
        // The flag has changed while the turn is still running, so it tells which side the turn
        // leads to.
        Assert.False(rotator.m_bFrontVisible);

        // Two more presses during the turn queue a single further turn, to the right.
        rotator.EvGamePadPressed(GameInput.EGamePadButton.DPadRight);
        rotator.EvGamePadPressed(GameInput.EGamePadButton.DPadRight);
        // Up must leave the waiting turn alone: the next one still goes right, with m_fDist at 1.
        rotator.EvGamePadPressed(GameInput.EGamePadButton.DPadUp);
        Assert.True(rotator.m_bRotatePressed);
        T.StepSeconds(rotator.RotationTime + 0.1f);
        Assert.True(rotator.IsTurning);
        Assert.Equal(1f, rotator.m_fDist);
        Assert.True(rotator.m_bFrontVisible);
        // Had both right presses been kept, a third turn would be running after this wait.
        T.StepSeconds(rotator.RotationTime + 0.1f);
        Assert.False(rotator.IsTurning);

        // The collect button ends the interaction.
        Noctaris.Hud.HudEndOfStage.RaiseBtnNextPressed();
        T.Input.PressKey(Noctaris.Engine.Inputs.KeyCode.Left);
        T.Step(3);
        Assert.False(rotator.IsTurning);
        Assert.True(rotator.m_bDismissed);
    }

    [Fact]
    public void AQuickWideMoveOnTheCardIsASwipeAndASlowOneATapThatKeepsTheDirection()
    {
        var rotator = Presented();
        var cam = rotator.Camera!;
        var centre = cam.WorldToScreenPoint(rotator.Transform.Position);
        var p = new Vector2(centre.X, centre.Y);
        float fifth = Noctaris.Engine.Rendering.Screen.Width * 0.2f;

        rotator.m_vTouchScreenPos = default;
        T.Input.TouchDown(5, p);
        T.Step();
        Assert.Equal(5, rotator.m_nTouchID);
        T.Input.TouchMove(5, p - new Vector2(fifth, 0f));
        T.StepSeconds(0.1f);
        T.Input.TouchUp(5);
        T.Step();
        Assert.True(rotator.m_fDist < 0f);
        // A swipe to the left mirrors the trails through a negative X scale.
        Assert.All(rotator.Trails, t => Assert.True(t.Transform.LocalScale.X < 0f));
        T.StepSeconds(rotator.RotationTime + 0.2f);

        // A slow drag of the same length (in game time, which the HUD's slow motion stretches) is a tap: it
        // turns the card the same way again.
        T.Input.TouchDown(5, p);
        float down = Noctaris.Engine.Time.SinceStart;
        T.StepUntil(() => Noctaris.Engine.Time.SinceStart - down > 0.5f, 2000);
        // This drag goes right, against the earlier swipe, yet m_fDist must stay negative. That is
        // what tells a tap from a swipe here.
        T.Input.TouchMove(5, p + new Vector2(fifth, 0f));
        T.Input.TouchUp(5);
        T.Step();
        Assert.True(rotator.IsTurning);
        Assert.True(rotator.m_fDist < 0f);
        T.StepSeconds(rotator.RotationTime + 0.2f);

        // A touch that starts off the card is ignored.
        T.Input.TouchDown(6, new Vector2(5f, 5f));
        T.Step();
        // An ID of -1 means that no touch is being followed.
        Assert.Equal(-1, rotator.m_nTouchID);
    }
}
