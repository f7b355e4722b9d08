/*
 * Builds the results dialog in code and drives it, so that a test can hand it a stage's figures
 * and watch the count-up frame by frame. The constructor sets the shared game data and settings,
 * wires the dialog while its object is inactive, then activates it and runs one step. A test may
 * then call Missions, and starts the count with Show or ShowAndCount, passing figures such as
 * those from Plain. Scores can be read back from two places: the list kept by RecordingGameCenter
 * and the service behind OwnServerScore. Dispose ends the test world.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.Friends;
using Noctaris.Progression;
using Noctaris.Screens;
using Noctaris.SocialPlatform;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Results;

/// <summary>A signed-in game service that writes down every score it is handed.</summary>
public sealed class RecordingGameCenter : KVGameCenterWrapper
{
    public readonly List<string> Reports = new();

    public override bool PlatformIsLoggedIn => true;

    public override void ReportScore(long nScore, string strLeaderboardID, bool bAlsoToSocial)
    {
        // Written before the base call, so the entry stands whatever the base does with the score.
        // Reporting 500 to board "A" without the social flag gives "A 500 service"; tests that
        // compare entries depend on this exact layout.
        Reports.Add($"{strLeaderboardID} {nScore} {(bAlsoToSocial ? "social" : "service")}");
        base.ReportScore(nScore, strLeaderboardID, bAlsoToSocial);
    }
}

/// <summary>
/// A headless world with a results screen built in code: a counter for the total and one per row, the
/// total's anchor and mover, row anchors, four medals and the bonus slots, all without animations, and
/// the stage's figures given directly. The bonus constants are 1000 (stars), 2000 (humans), 3000
/// (destruction) and 4000 (shield).
/// </summary>
public sealed class ResultsWorld : IDisposable
{
    /// <summary>
    /// Made by the field initializer, which runs before the constructor body, so the world exists
    /// when the first GameObject is created. One step is 1/60 s, so 30 steps make half a second.
    /// </summary>
    public readonly TestWorld T = new(1f / 60f);
    public readonly RecordingGameCenter GameCenter;
    public readonly DialogMobileStageSummary Dialog;
    public readonly ScoreCounter Total;
    public readonly ScoreCounter Stars, Humans, Destruction, Shield, AllCards;
    public readonly TextMesh Multiplier;

    public ResultsWorld()
    {
        GameCenter = new GameObject("GameCenter").AddComponent<RecordingGameCenter>();
        // The game data, the settings and the mission list are reached through statics and not
        // through this object, so each new world writes them again instead of relying on what an
        // earlier test left there.
        var data = GlobalGameData.singleton;
        data._BonusPointsForAllStars = 1000;
        data._BonusPointsForSavedPeople = 2000;
        data._BonusPointsForDestroyedObjects = 3000;
        data._BonusPointsForUntouched = 4000;
        GameSettings.m_nSelectedStage = 3;
        GameSettings.m_eStageType = GameSettings.EStageType.NORMAL;
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Default;
        // Starts with an empty list and not null; a test that needs missions calls Missions after
        // construction.
        MissionsManager.singleton.Missions = Array.Empty<TMission>();

        var go = new GameObject("DialogMobileStageSummary");
        // Inactive while it is being wired: the dialog and its children must not start up before
        // the fields below are filled. Add new parts between this line and the activation at the
        // end.
        go.SetActive(false);
        Dialog = go.AddComponent<DialogMobileStageSummary>();
        Total = Counter(go, "Total", new Vector3(0, 10, 0));
        Dialog._TotalPointsCounter = Total;
        // The total's anchor and its mover sit on the counter's own object, so moving the anchor
        // moves the number with it.
        Dialog._TotalPointsAnimControl = Total.Transform;
        Dialog._TotalPointsMover = Total.GameObject.AddComponent<TotalPointsMover>();
        Stars = Counter(go, "Stars", new Vector3(0, 8, 0));
        Humans = Counter(go, "Humans", new Vector3(0, 6, 0));
        Destruction = Counter(go, "Destruction", new Vector3(0, 4, 0));
        Shield = Counter(go, "Shield", new Vector3(0, 2, 0));
        AllCards = Counter(go, "AllCards", new Vector3(0, 0, 0));
        Stars._FormatType = ScoreCounter.EFormatType.PERCENT;
        Humans._FormatType = ScoreCounter.EFormatType.ONE_OF_MANY;
        Destruction._FormatType = ScoreCounter.EFormatType.PERCENT;
        Dialog._StarsPointsCounter = Stars;
        Dialog._PeopleSavedPointsCounter = Humans;
        Dialog._DestroyedObjectsPointsCounter = Destruction;
        Dialog._ShieldPointsCounter = Shield;
        Dialog._AllCardsCounter = AllCards;
        Dialog._StarsPointsAnimControl = Stars.Transform;
        Dialog._PeopleSavedPointsAnimControl = Humans.Transform;
        Dialog._DestroyedObjectsPointsAnimControl = Destruction.Transform;
        // The shield and card rows have roots apart from their counters, placed at the same
        // heights (2 and 0), whereas the three rows above use the counter's own transform as their
        // anchor.
        Dialog._ShieldRoot = Child(go, "ShieldRoot", new Vector3(0, 2, 0));
        Dialog._CardRoot = Child(go, "CardRoot", new Vector3(0, 0, 0));
        // Slot and text are one object, so switching the slot on or off also shows or hides the
        // points written in it.
        Dialog._StarsBonusSlot = Text(go, "StarsBonus").GameObject;
        Dialog._StarsBonusPoints = Dialog._StarsBonusSlot.GetComponent<TextMesh>();
        Dialog._ShieldBonusSlot = Text(go, "ShieldBonus").GameObject;
        Dialog._ShieldBonusPoints = Dialog._ShieldBonusSlot.GetComponent<TextMesh>();
        Multiplier = Text(go, "Multiplier");
        // The text holds a format placeholder, so it has to be in place before the dialog is
        // activated and shown.
        Multiplier.Text = "x{0}";
        Dialog._Multiplier = Multiplier;
        Dialog._MedalsAllMissionsCompleted = Child(go, "Medals", Vector3.Zero);
        var medals = new DialogMobileStageSummary.MedalData[4];
        // Four medals, matching the four missions that Missions creates; change both counts
        // together.
        for (int i = 0; i < 4; i++)
        {
            var m = new GameObject("Medal" + i);
            m.Transform.SetParent(Dialog._MedalsAllMissionsCompleted.Transform, keepWorldPose: false);
            medals[i] = new DialogMobileStageSummary.MedalData { _Renderer = m.AddComponent<MeshRenderer>() };
        }
        Dialog._MedalsDataAllMissionsCompleted = medals;
        Dialog._ButtonsRoot = Child(go, "Buttons", Vector3.Zero);
        go.SetActive(true);
        // One step after activation lets the start-up work finish before a test touches the
        // dialog.
        T.Step();
    }

    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        go.Transform.LocalPosition = at;
        return go;
    }

    private static TextMesh Text(GameObject parent, string name) => Child(parent, name, Vector3.Zero).AddComponent<TextMesh>();

    private static ScoreCounter Counter(GameObject parent, string name, Vector3 at)
    {
        var go = Child(parent, name, at);
        var c = go.AddComponent<ScoreCounter>();
        c._TextMesh = go.AddComponent<TextMesh>();
        // Shortest and longest time are equal, so a count takes 0.5 s whatever its end value,
        // about 30 frames at this world's step. That keeps frame counts in tests independent of
        // the points.
        c._MinMaxTime = new Vector2(0.5f, 0.5f);
        return c;
    }

    public void Dispose() => T.Dispose();

    /// <summary>The stage's missions: <paramref name="completed"/> of four are done.</summary>
    public void Missions(int completed)
    {
        // Replaces the whole list with four new missions, of which the first ones are marked done.
        // The argument must lie between 0 and 4; 5 would index past the array and throw.
        var missions = new TMission[4];
        for (int i = 0; i < 4; i++) missions[i] = new GameObject("Mission").AddComponent<TMission>();
        for (int i = 0; i < completed; i++) missions[i].m_bCompleted = true;
        MissionsManager.singleton.Missions = missions;
    }

    /// <summary>A run of <paramref name="points"/> that earns no bonus at all.</summary>
    public static DialogMobileStageSummary.StageResults Plain(int points) => new()
    {
        Points = points,
        StarsCollected = 1,
        StarsTotal = 2,
        ShipTookDamage = true,
    };

    public void Show(DialogMobileStageSummary.StageResults results)
    {
        // The figures must be set before ShowDialog, since the dialog takes them from this field
        // and not from an argument.
        Dialog.m_Results = results;
        Dialog.ShowDialog();
    }

    /// <summary>Shows, clears the fade as the router does, and steps until the buttons show (or the frames run out).</summary>
    public int ShowAndCount(DialogMobileStageSummary.StageResults results, int maxFrames = 2000, Action<int>? eachFrame = null)
    {
        Show(results);
        FadeScreen().Visible = false;
        // Frames count from 1 and the flag is read after the step, so a count that is over after
        // the first step returns 1. The callback runs before that check and therefore also sees
        // the last frame. Running out of frames gives -1, which a test should rule out before
        // comparing frame numbers.
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            T.Step();
            eachFrame?.Invoke(frame);
            if (!Dialog.m_bShowAnimation) return frame;
        }
        return -1;
    }

    public static Noctaris.UI.FadeScreen FadeScreen() => Noctaris.UI.FadeScreen.singleton;

    /// <summary>
    /// Asks the game's own score service and not the Reports list, so a test can check the two
    /// destinations separately.
    /// </summary>
    public static long? OwnServerScore(string id) => KVServiceGameCenter.singleton.LastReportedScore(id);
}
