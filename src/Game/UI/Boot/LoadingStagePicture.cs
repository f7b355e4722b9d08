using Noctaris.Core;
using Noctaris.TextAudio;

namespace Noctaris.UI;

/// <summary>
/// The loading screen's picture of where the player is going and a hint to read meanwhile: each time its panel is
/// shown (and whenever the selection changes) it puts the selected stage's picture (<see cref="_StagePictures"/> by stage number, 1 first; the bonus and
/// tournament stages have their own) on <see cref="_Picture"/>, and the next hint of <see cref="_Hints"/> (in turn,
/// starting at a random one) on <see cref="_Hint"/>. A stage without a picture keeps the one the panel shows. The
/// pictures are named, not held, and loaded when first shown: a stage's run holds only the one its loading screen
/// showed, not a megabyte a stage for all of them.
/// </summary>
public class LoadingStagePicture : Behaviour
{
    [Setting] public MeshRenderer? _Picture;

    /// <summary>The material of each normal stage's picture, stage 1 first.</summary>
    [Setting] public string[] _StagePictures = [];

    [Setting] public string _BonusPicture = "";
    [Setting] public string _TournamentPicture = "";

    [Setting] public LocalizationTextMeshNoResize? _Hint;

    /// <summary>Text keys of the hints.</summary>
    [Setting] public string[] _Hints = [];

    private int m_nHint = -1;
    private (GameSettings.EStageType, int) m_Shown = (GameSettings.EStageType.NORMAL, -1);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ShowPicture();
        if (_Hint is not null && Exists(_Hint) && _Hints.Length > 0)
        {
            m_nHint = m_nHint < 0 ? GameRandom.Range(0, _Hints.Length) : (m_nHint + 1) % _Hints.Length;
            _Hint.TextID = _Hints[m_nHint];
        }
    }

    // A dialog that stays made while the player picks another stage shows the new one's picture.
    protected override void OnUpdate() => ShowPicture();

    private void ShowPicture()
    {
        var selected = (GameSettings.SelectedStageType, GameSettings.SelectedStage);
        if (selected == m_Shown) return;
        m_Shown = selected;
        if (_Picture is not null && Exists(_Picture) && PictureFor(selected.Item1, selected.Item2) is { } picture)
            _Picture.SharedMaterial = picture;
    }

    /// <summary>The picture of a stage: by number for normal stages (1 first), the bonus or tournament one else; null when none.</summary>
    public Material? PictureFor(GameSettings.EStageType type, int stage)
    {
        string name = type switch
        {
            GameSettings.EStageType.BONUS => _BonusPicture,
            GameSettings.EStageType.TOURNAMENT => _TournamentPicture,
            _ => stage >= 1 && stage <= _StagePictures.Length ? _StagePictures[stage - 1] : "",
        };
        return string.IsNullOrEmpty(name) ? null : Resources.Load<Material>(name);
    }
}
