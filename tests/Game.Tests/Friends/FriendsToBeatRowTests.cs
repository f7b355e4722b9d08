using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Hub;
using Noctaris.Social;

namespace Noctaris.Game.Tests.Friends;

/// <summary>The friends-to-beat row as shipped: a name of any allowed length stays clear of the score beside it.</summary>
public sealed class FriendsToBeatRowTests : IDisposable
{
    private readonly TestWorld _t = new(1f / 60f);

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("Borealis")]
    [InlineData("Commander Zephyr")]
    [InlineData("WWWWWWWWWWWWWWWW")]
    public void TheNameEndsBeforeTheScoreBegins(string alias)
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(_t.World, ContentRoot.Discover());
        var row = EngineObject.Instantiate(Resources.Load<GameObject>("Social/GUIFriendToBeat")!).GetComponent<GUIFriend>()!;
        var name = row._FriendName!;
        var score = row._FriendScore!;
        float authored = name.CharacterSize;
        score.Text = "000 004 950";
        DialogMobileStageFriendsToBeat.SetName(name, alias, DialogMobileStageFriendsToBeat.DefaultNameMaxWidth);

        float nameRight = name.Transform.LocalPosition.X + name.LocalBounds.Max.X;
        float scoreLeft = score.Transform.LocalPosition.X + score.LocalBounds.Min.X;
        Assert.True(nameRight < scoreLeft, $"\"{alias}\" ends at {nameRight:F2}, the score begins at {scoreLeft:F2}");
        Assert.True(name.CharacterSize <= authored);
        // A name that fits keeps its size: only long ones are drawn smaller.
        if (alias.Length <= 8) Assert.Equal(authored, name.CharacterSize);
    }
}
