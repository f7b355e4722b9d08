using Noctaris.Effects;

namespace Noctaris.UI.Lists;

/// <summary>
/// The column list: items edge to edge from the top of the area downwards, centred on x = 0; scroll
/// position 0 shows the first item at the top and the range is 0 .. max. A finger moving up scrolls
/// further down the column. On a screen narrower than the design, a list whose content scrolls is moved
/// by a share (<see cref="_IphonexOffsetMult"/>) of the extra screen height.
/// </summary>
public class KVScrollableListVertical : KVScrollableListAxis
{
    [Setting] public float _IphonexOffsetMult;

    public float m_fHalfHeight = 1f;
    public float m_fTotalItemsHeight;

    public override float TotalItemsHeight => m_fTotalItemsHeight;

    private protected override float LayDirection => -1f;

    private protected override float AreaLength => Height;

    private protected override float AreaHalf
    {
        get => m_fHalfHeight;
        set => m_fHalfHeight = value;
    }

    private protected override float ItemsLength
    {
        get => m_fTotalItemsHeight;
        set => m_fTotalItemsHeight = value;
    }

    public override void InitItems()
    {
        base.InitItems();
        if (m_fMaxScroll > 0.01f)
            CoTransform.Position += GUICamera.NarrowScreenCameraOffset * _IphonexOffsetMult;
    }
}
