using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Boot;

/// <summary>
/// The shipped loading screens name their stage pictures and load one only when it is shown: each name finds its
/// material and picture, and a stage without one has none.
/// </summary>
public sealed class LoadingStagePictureTests
{
    [Theory]
    [InlineData("Singletons/LevelLoadingScreen")]
    [InlineData("Dialogs/DialogMobileNews")]
    public void EachStagePictureNameLoadsItsPictureWhenShown(string template)
    {
        using var w = new ContentStageWorld();
        var screen = Resources.Load<GameObject>(template)!.GetComponentInChildren<LoadingStagePicture>(includeInactive: true)!;
        Assert.NotNull(screen);
        Assert.Equal(16, screen._StagePictures.Length);
        for (int stage = 1; stage <= screen._StagePictures.Length; stage++)
        {
            var picture = screen.PictureFor(GameSettings.EStageType.NORMAL, stage);
            Assert.True(picture?.MainTexture is { Width: > 2 }, $"stage {stage}: no picture for \"{screen._StagePictures[stage - 1]}\"");
        }
        Assert.Equal("Autumn", screen.PictureFor(GameSettings.EStageType.NORMAL, 3)!.MainTexture!.Name);
        Assert.NotNull(screen.PictureFor(GameSettings.EStageType.BONUS, 0));
        Assert.NotNull(screen.PictureFor(GameSettings.EStageType.TOURNAMENT, 0));
        Assert.Null(screen.PictureFor(GameSettings.EStageType.NORMAL, 17));
        Assert.DoesNotContain(w.T.LogSink.Lines, l => l.Message.Contains("Stages/", StringComparison.Ordinal));
    }
}
