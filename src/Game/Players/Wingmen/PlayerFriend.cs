using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.Players;

/// <summary>
/// The AI friend ship that flies beside the player. So far it registers itself as
/// <see cref="Player.friendPlayer"/> and takes the collectible ship it is given; its flight and guns come
/// with the ship's own issue.
/// </summary>
public class PlayerFriend : Player
{
    /// <summary>The collectible ship (by number) the friend ship shows.</summary>
    public int m_nSkinId = -1;

    /// <summary>Gives the friend ship the collectible ship of that number.</summary>
    public void SetSkin(int skinNum) => m_nSkinId = skinNum;

    /// <summary>Starts the friend ship again: fly-in from just behind and beside the main ship's place.</summary>
    public void ResetShip()
    {
        Transform.LocalPosition = new Vector3(1f, 0f, -4f);
        FlyingState = EState.FLYING_INTO;
    }

    protected override void OnCreate()
    {
        friendPlayer = this;
        Init();
    }
}
