namespace Noctaris.Players;

/// <summary>Keeps its object on the main ship; while there is no live main ship it stays where it is.</summary>
public class StickToPlayer : Behaviour
{
    private Transform? m_CoTransform;

    protected override void OnStart() => m_CoTransform = Transform;

    protected override void OnUpdate()
    {
        var ship = Player.singleton;
        if (m_CoTransform is null || !Exists(ship)) return;
        m_CoTransform.Position = ship.Position;
    }
}
