using System.Numerics;
using SafeCrossing.Engine.Input;

namespace SafeCrossing.Game.App.Autoplay;

/// <summary>
/// The autoplayer's hand: one finger on the screen (the left mouse button, as the desktop feeds a
/// drag), head motion (mouse motion, as the desktop feeds it with the pointer captured) and the
/// Back key. Decided during a frame, written into the input feed as the next frame begins.
/// </summary>
internal sealed class AutoInput
{
    private bool _fingerDown, _fingerLifting, _backDown, _backReleasing;
    private Vector2 _finger, _headMotion;

    public bool FingerDown => _fingerDown;

    public Vector2 FingerPosition => _finger;

    public void PutFingerDown(Vector2 at)
    {
        _fingerDown = true;
        _fingerLifting = false;
        _finger = at;
    }

    public void MoveFingerTo(Vector2 at) => _finger = at;

    public void LiftFinger()
    {
        if (!_fingerDown) return;
        _fingerDown = false;
        _fingerLifting = true;
    }

    public void TurnHead(Vector2 pixels) => _headMotion += pixels;

    public void PressBack() => _backDown = true;

    /// <summary>Everything let go: nothing of the autoplayer stays pressed.</summary>
    public void LetGo()
    {
        LiftFinger();
        _headMotion = Vector2.Zero;
        if (_backDown) _backReleasing = true;
        _backDown = false;
    }

    public void Feed(InputFeed feed)
    {
        if (_fingerDown)
        {
            feed.SetMouseButton(MouseButton.Left, true);
            feed.SetMousePosition(_finger);
        }
        else if (_fingerLifting)
        {
            feed.SetMouseButton(MouseButton.Left, false);
            _fingerLifting = false;
        }
        if (_headMotion != Vector2.Zero)
        {
            feed.AddMouseMotion(_headMotion);
            _headMotion = Vector2.Zero;
        }
        if (_backDown)
        {
            // Down for one frame, up the next, as a key tap.
            feed.SetKey(Key.Escape, true);
            _backDown = false;
            _backReleasing = true;
        }
        else if (_backReleasing)
        {
            feed.SetKey(Key.Escape, false);
            _backReleasing = false;
        }
    }
}
