using Noctaris.Cards;
using Noctaris.Engine;
using Noctaris.Engine.Testing;
using Noctaris.Game.Tests.Stages.End;

namespace Noctaris.Game.Tests.Cards;

/// <summary>A world with the shipped content and a card collection made from the shipped card table.</summary>
internal sealed class CardsWorld : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public TestWorld T => _w.T;

    public CardsManager Cards { get; private set; } = null!;

    /// <summary>Makes the collection from what the preferences hold now (a start of the game).</summary>
    public CardsManager Start()
    {
        Cards = new GameObject("Cards").AddComponent<CardsManager>();
        return Cards;
    }

    /// <summary>The application quits and starts again after <paramref name="away"/>: a new collection from the saved state.</summary>
    public CardsManager Restart(TimeSpan away)
    {
        Cards.SaveTimedActiveCards();
        EngineObject.DestroyImmediate(Cards.GameObject);
        T.Clock.Advance(away);
        return Start();
    }

    public CardsManager.CardData Record(int number) => Cards.GetCollectedCard(number)!;

    public void Dispose() => _w.Dispose();
}
