using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Shop;

// What the friend ship, its pick-up box and the copilot reactions read of the ship collection: the list of
// collectible ships, which of them are complete, a random other complete ship, and the copilot-selected event.
public partial class SkinsManager
{
    private sealed class Statics
    {
        public Action<int, bool>? EventCopilotSelected;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>A copilot was selected: its id and whether it is unlocked.</summary>
    public static event Action<int, bool>? EventCopilotSelected { add => S.EventCopilotSelected += value; remove => S.EventCopilotSelected -= value; }

    /// <summary>Raises <see cref="EventCopilotSelected"/>.</summary>
    internal static void RaiseCopilotSelected(int copilotId, bool unlocked) => S.EventCopilotSelected?.Invoke(copilotId, unlocked);

    /// <summary>Every collectible ship; a ship's index is its number - 1.</summary>
    [Setting] public Skin[] _AllSkins = Array.Empty<Skin>();

    private readonly HashSet<int> m_vCompleteSkins = new() { 0 };

    /// <summary>A ship part has already come from a bonus box in this stage.</summary>
    public bool m_bSkinCreatedInBox;

    /// <summary>A card or ship part was collected in a stage just now (the hub greets it).</summary>
    public bool recentlyCollectedGift;

    /// <summary>The ship at that index is complete (the first always is).</summary>
    public bool IsSkinCollected(int index) => m_vCompleteSkins.Contains(index);

    /// <summary>Records a complete ship by index (the ship collection calls this).</summary>
    internal void MarkSkinCollected(int index) => m_vCompleteSkins.Add(index);

    private int FlownSkinIndex => m_SelectedSkin is { } s ? s._SkinNumber - 1 : Math.Max(m_nSelectedSkin, 0);

    /// <summary>
    /// A complete ship other than <paramref name="currentIndex"/> and other than the flown one: the walk
    /// starts at a random index in 0 .. count - 2 and goes round the list. Without one, <paramref name="currentIndex"/>,
    /// or the first ship when that is negative.
    /// </summary>
    public int getRandomUnlockedSkin(int currentIndex)
    {
        int n = _AllSkins.Length;
        if (n > 1)
        {
            int start = GameRandom.Range(0, n - 1);
            int flown = FlownSkinIndex;
            for (int k = 0; k < n; k++)
            {
                int i = (start + k) % n;
                if (i != currentIndex && i != flown && IsSkinCollected(i)) return i;
            }
        }
        return currentIndex < 0 ? 0 : currentIndex;
    }
}
