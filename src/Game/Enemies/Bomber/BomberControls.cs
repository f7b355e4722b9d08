using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;

namespace Noctaris.Enemies;

/// <summary>
/// The mini-game's screen bindings for a mouse or a finger: a press in the bomb button's corner drops a
/// bomb, holding the fire button's corner fires the cannon, and a drag anywhere else shifts the view (only
/// the first movement of each drag counts). The corners are fractions of the screen, origin bottom-left.
/// </summary>
public class BomberControls : Behaviour
{
    [Setting] public BomberPlayer? _Player;
    /// <summary>The bomb button: x from 0 to this fraction of the width, y below <see cref="_ButtonHeight"/>.</summary>
    [Setting] public float _BombButtonWidth = 0.35f;
    /// <summary>The fire button: x from 1 minus this fraction of the width, y below <see cref="_ButtonHeight"/>.</summary>
    [Setting] public float _FireButtonWidth = 0.35f;
    [Setting] public float _ButtonHeight = 0.2f;
    /// <summary>The bomb button's face and its pressed face, swapped while a press that began on it is held (optional).</summary>
    [Setting] public GameObject? _BombFace, _BombPressedFace;
    /// <summary>The fire button's face and its pressed face, swapped while the cannon fires (optional).</summary>
    [Setting] public GameObject? _FireFace, _FirePressedFace;

    private bool _bombHeld;

    private bool _dragging;
    private bool _dragStarted;
    private Vector2 _last;

    protected override void OnUpdate()
    {
        var player = _Player;
        if (player is null) return;
        var p = Input.PointerPosition;
        float w = MathF.Max(1, Screen.Width), h = MathF.Max(1, Screen.Height);
        if (Input.GetPointerButtonDown(0))
        {
            bool low = p.Y < h * _ButtonHeight;
            if (low && p.X < w * _BombButtonWidth)
            {
                player.DropBomb();
                _bombHeld = true;
            }
            else if (low && p.X > w * (1f - _FireButtonWidth)) player._ShellButtonPressed = true;
            else
            {
                _dragging = true;
                _dragStarted = false;
            }
            _last = p;
            ShowFaces(player);
            return;
        }
        if (Input.GetPointerButtonUp(0) || !Input.GetPointerButton(0))
        {
            player._ShellButtonPressed = false;
            _bombHeld = false;
            _dragging = false;
            ShowFaces(player);
            return;
        }
        if (_dragging && !_dragStarted && p != _last)
        {
            _dragStarted = true;
            player.OnBeginDrag(p - _last);
        }
        _last = p;
    }

    // Each button shows its pressed face while it is held, its plain face otherwise.
    private void ShowFaces(BomberPlayer player)
    {
        Swap(_BombFace, _BombPressedFace, _bombHeld);
        Swap(_FireFace, _FirePressedFace, player._ShellButtonPressed);
    }

    private static void Swap(GameObject? face, GameObject? pressed, bool down)
    {
        if (face is not null && face.ActiveSelf == down) face.SetActive(!down);
        if (pressed is not null && pressed.ActiveSelf != down) pressed.SetActive(down);
    }
}
