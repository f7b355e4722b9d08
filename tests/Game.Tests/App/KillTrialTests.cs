using System.Diagnostics;
using System.Text.RegularExpressions;
using Noctaris.Core;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.App;

/// <summary>
/// The save-heavy harness (tools/SaveTrials) killed outright (SIGKILL) in the middle of purchases, card
/// awards, stage ends, queued gifts and gifts on the award dialog, a few times a kind on one data folder: every file reads whole afterwards, every
/// secure entry decodes, and nothing written before the last step it reported as on the disk is lost.
/// </summary>
public sealed class KillTrialTests
{
    // More trials a kind on request (NOCTARIS_KILL_TRIALS), for a longer run by hand.
    private static int TrialsPerKind =>
        int.TryParse(Environment.GetEnvironmentVariable("NOCTARIS_KILL_TRIALS"), out int n) && n > 0 ? n : 3;

    [Theory]
    [InlineData("purchase")]
    [InlineData("card")]
    [InlineData("stage")]
    [InlineData("gift")]
    [InlineData("giftdialog")]
    public void AKilledRunLosesNothingItHadWrittenAndLeavesNoDamagedFile(string kind)
    {
        using var sandbox = new AppSandbox();
        var random = new Random(kind.Length * 7919);
        int acked = 0;
        for (int trial = 0; trial < TrialsPerKind; trial++)
        {
            int killAfter = acked + 5 + random.Next(60);
            acked = KillDuringRun(sandbox, kind, killAfter, out string output);

            using var t = new TestWorld();
            var store = new FilePreferencesStore(new DataFolder(sandbox.DataDir));
            t.World.PreferencesStore = store;
            PlayerPrefsWrapper.CheckStoredEntries();
            string why = $"{kind}, trial {trial}, acknowledged step {acked}";
            Assert.False(t.LogSink.Count(LogLevel.Error) > 0 || t.LogSink.Count(LogLevel.Warning) > 0,
                why + ": " + string.Join(" | ", t.LogSink.Lines.Select(l => l.Message)));
            Assert.Empty(Directory.GetFiles(sandbox.DataDir, FilePreferencesStore.BadFileName + "*"));
            Assert.True(PlayerPrefsWrapper.GetIntSecure(Tools.SaveTrials.Program.StepKey, 0) >= acked, why);
            Assert.InRange(SaveGame.CurrentNumCollectedStars, 0, int.MaxValue);
            // The work itself reached the store, not only the step count.
            switch (kind)
            {
                case "purchase": Assert.True(SaveGame.StarsSpentInShop > 0, why); break;
                case "card":
                    string card = Regex.Match(output, @"^awarded (\S+)$", RegexOptions.Multiline).Groups[1].Value;
                    Assert.True(PlayerPrefsWrapper.GetIntSecure(card, 0) > 0, why + ", card " + card);
                    break;
                case "gift":
                    // The waiting gift reads back (its stars are a step's number, an ad award's slot).
                    var gift = Noctaris.Progression.GiftQueue.singleton.GetGift(Noctaris.Progression.GiftQueue.GiftSource.AdAward);
                    Assert.True(gift is null || gift.starAmount > 0, why);
                    Assert.Equal(0, t.LogSink.Count(LogLevel.Warning) + t.LogSink.Count(LogLevel.Error));
                    break;
                case "giftdialog":
                    // The gift of the cycle the kill cut into waits or was credited, once; no earlier check found otherwise.
                    Assert.Equal(1, Tools.SaveTrials.Program.GiftCycleCount());
                    Assert.Equal((0, 0), (PlayerPrefsWrapper.GetIntSecure(Tools.SaveTrials.Program.GiftLostKey, 0),
                        PlayerPrefsWrapper.GetIntSecure(Tools.SaveTrials.Program.GiftDoubledKey, 0)));
                    Assert.DoesNotMatch(@"(?m)^(lost|doubled) ", output);
                    break;
                default: Assert.True(GameSettings.GetIsStageCompleted(GameSettings.EStageType.NORMAL, 1), why); break;
            }
        }
    }

    /// <summary>Runs the harness until it reported <paramref name="killAfter"/> steps on the disk, kills it, and gives the last step it reported.</summary>
    private static int KillDuringRun(AppSandbox sandbox, string kind, int killAfter, out string output)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveTrials.dll"));
        psi.ArgumentList.Add(kind);
        foreach (var (name, value) in sandbox.Environment)
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var child = new AppChild(psi);
        Assert.True(child.WaitForOutput($"ack {killAfter}\n", TimeSpan.FromSeconds(60)), $"{kind}: no step {killAfter} reported:\n{child.Output}");
        child.Kill();
        output = child.Output;
        var acks = Regex.Matches(output, @"^ack (\d+)$", RegexOptions.Multiline);
        return int.Parse(acks[^1].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
