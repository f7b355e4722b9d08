using Noctaris.Engine;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Web;
using Noctaris.Friends;
using Noctaris.SocialPlatform;

namespace Noctaris.Online.Tests;

/// <summary>A social network that counts as signed in, so picture requests start.</summary>
public sealed class SignedInSocialNetwork : KVFacebookWrapper
{
    public override bool IsLoggedIn => true;
}

/// <summary>Profile pictures downloaded over HTTP from the local server, one at a time, with the stored copies.</summary>
public sealed class ProfilePictureTests : IClassFixture<LiveServer>, IDisposable
{
    private readonly GameRun _run;
    private readonly string _root;

    public ProfilePictureTests(LiveServer server)
    {
        _root = server.Root;
        _run = new GameRun(server.Root);
        Network.ForceReachability(Reachability.ViaLocalNetwork);
        PlatformServices.SocialNetwork = new FakeSocialNetworkSdk { GraphAddress = server.Root + "pictures/" };
    }

    public void Dispose() => _run.Dispose();

    private List<KVSocialUserData> Fetch(params string[] ids)
    {
        var users = ids.Select(id => new KVSocialUserData(id, "N" + id, true)).ToList();
        var wrapper = KVFacebookWrapper.IsSingletonCreated ? KVFacebookWrapper.singleton : new GameObject("FB").AddComponent<SignedInSocialNetwork>();
        int successes = 0;
        wrapper.RetrieveUsersAvatar(users, out _, KVFacebookWrapper.EAvatarSize.large, _ => successes++, null);
        // Frames follow the real clock, as in play: the downloads' time-out counts frame time, and stepping
        // faster than the server can answer on a busy machine would time out good pictures too.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double played = 0;
        while (successes == 0 && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (watch.Elapsed.TotalSeconds < played)
            {
                Thread.Sleep(1);
                continue;
            }
            _run.T.Step();
            played += Time.UnscaledDeltaTime;
        }
        Assert.Equal(1, successes);
        Assert.Equal(0, wrapper.NumQueuedActions);
        return users;
    }

    [Fact]
    public void DownloadsAreStoredAndABrokenOrSlowOneFallsBackToTheStoredCopy()
    {
        var first = Fetch("good1", "good2");
        Assert.All(first, u => Assert.Equal(128, u.Avatar?.Width));
        Assert.Equal(LiveServer.PictureBytes, DataFolder.Current.ReadAllBytes("Avatars/good1.jpg"));
        Assert.Equal("Avatars/good1.jpg", first[0].AvatarPath);

        // A stored copy of "broken" from an earlier run; "slow" has none and answers after the time-out.
        DataFolder.Current.WriteAllBytes("Avatars/broken.jpg", LiveServer.PictureBytes);
        var users = Fetch("good3", "broken", "slow");
        Assert.NotNull(users[0].Avatar);
        Assert.Equal(128, users[1].Avatar?.Width); // from the stored file
        Assert.Null(users[2].Avatar);
        Assert.Equal(LiveServer.PictureBytes, DataFolder.Current.ReadAllBytes("Avatars/broken.jpg")); // the broken download is not kept
    }

    [Fact]
    public void AStoredFileThatHoldsNoPictureIsNotUsed()
    {
        DataFolder.Current.CreateDirectory("Avatars");
        DataFolder.Current.WriteAllBytes("Avatars/missing1.jpg", LiveServer.PictureBytes.AsSpan(0, 30));
        var users = Fetch("missing1");
        Assert.Null(users[0].Avatar);
    }

    [Fact]
    public void AHostileIdWritesNothingOutsideThePicturesFolder()
    {
        string root = DataFolder.Current.Root;
        var before = Directory.GetFiles(root, "*", SearchOption.AllDirectories).ToHashSet();
        var users = Fetch("../../good-evil");
        var after = Directory.GetFiles(root, "*", SearchOption.AllDirectories).Where(f => !before.Contains(f)).ToList();
        Assert.All(after, f => Assert.StartsWith(Path.Combine(root, "Avatars") + Path.DirectorySeparatorChar, f));
        Assert.DoesNotContain(after, f => f.Contains("evil", StringComparison.Ordinal));
        Assert.True(users[0].AvatarPath.Length == 0 || users[0].AvatarPath.StartsWith("Avatars/h", StringComparison.Ordinal));
    }
}
