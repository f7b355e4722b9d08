using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;

namespace Noctaris.Enemies;

using Noctaris.Players;

/// <summary>
/// Turns the walker's upper body toward the ship's side on the second and third of every three laser
/// shots (scene data calls <see cref="FireLaser"/> at each shot).
/// </summary>
public class ArachnotronSillyAI : Behaviour
{
    public int m_nShotNumber;
    private ClipPlayer? m_Animation;

    protected override void OnCreate() => m_Animation = GetComponent<ClipPlayer>();

    /// <summary>One laser shot.</summary>
    public void FireLaser()
    {
        switch (m_nShotNumber)
        {
            case 0:
                m_nShotNumber = 1;
                break;
            case 1:
                m_Animation?.Play(BodyRightOfShip() ? "AX_UpBodyRot_1" : "AX_UpBodyRot_2");
                m_nShotNumber = 2;
                break;
            default:
                m_Animation?.Play(BodyRightOfShip() ? "AX_UpBodyRot_3" : "AX_UpBodyRot_4");
                m_nShotNumber = 0;
                break;
        }
    }

    private bool BodyRightOfShip()
    {
        var ship = Player.singleton;
        return ship is not null && Transform.Position.X > ship.Position.X;
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ArachnotronSillyAI>().Action("FireLaser", c => c.FireLaser());
    }
}
