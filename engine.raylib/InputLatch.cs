namespace Morrowick.Engine.Raylib;

/// <summary>
/// Collects what the platform reported between two polls and hands it to the engine in order, so that
/// nothing short is lost: a key or button pressed and released between two frames arrives as a press
/// followed by a release in the same frame. The platform gives two kinds of facts, and the latch makes
/// one stream of them: edges (a press or release seen as it happened: the key queue, raw button events)
/// and states sampled at the poll (is the button down now, where is the pointer). A state that
/// disagrees with what was delivered, with no edge to explain it, is turned into the missing edge.
/// </summary>
public sealed class InputLatch
{
    private readonly List<(Key key, bool down)> _keyEdges = new();
    private readonly List<bool> _buttonEdges = new();
    private readonly bool[] _keyDelivered = new bool[(int)Key.GamepadDown + 1];
    private bool _buttonDelivered;
    private Vec2 _pointer;
    private bool _pointerKnown;

    /// <summary>
    /// True when the mouse button's presses and releases come as edges (<see cref="ButtonEdge"/>); the
    /// sampled button state then only fills in an edge the event source missed at the end of a gesture.
    /// </summary>
    public bool ButtonEdgesFromEvents { get; set; }

    public bool IsButtonDelivered => _buttonDelivered;

    /// <summary>A key went down or up, as it happened.</summary>
    public void KeyEdge(Key key, bool down) => _keyEdges.Add((key, down));

    /// <summary>The left button went down or up, as it happened.</summary>
    public void ButtonEdge(bool down) => _buttonEdges.Add(down);

    /// <summary>
    /// Hands everything since the last poll to <paramref name="input"/>: key edges, then key states
    /// (<paramref name="keyDown"/> tells whether a key is down now), then the mouse at <paramref name="mouse"/>
    /// with its button state <paramref name="buttonDown"/>.
    /// </summary>
    public void Deliver(InputState input, Func<Key, bool> keyDown, IReadOnlyList<Key> keys, bool buttonDown, Vec2 mouse)
    {
        foreach (var (key, down) in _keyEdges) DeliverKey(input, key, down);
        _keyEdges.Clear();
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            bool down = keyDown(key);
            if (down != _keyDelivered[(int)key]) DeliverKey(input, key, down);
        }

        // The press lands where the pointer is now; a move comes first so a drag starts from its last place.
        if (!_pointerKnown || mouse != _pointer)
        {
            input.PointerMove(InputState.MousePointerId, mouse);
            _pointer = mouse;
            _pointerKnown = true;
        }
        foreach (bool down in _buttonEdges) DeliverButton(input, down, mouse);
        bool hadEdges = _buttonEdges.Count > 0;
        _buttonEdges.Clear();
        // With an event source, a state that disagrees is trusted only once the events are quiet: they may
        // lag the state by a poll, and trusting the state early would deliver one click twice.
        if (buttonDown != _buttonDelivered && (!ButtonEdgesFromEvents || !hadEdges && !buttonDown))
            DeliverButton(input, buttonDown, mouse);
    }

    private void DeliverKey(InputState input, Key key, bool down)
    {
        ref bool delivered = ref _keyDelivered[(int)key];
        if (down && delivered) input.KeyUp(key); // a second press in one poll: its release was not seen
        if (down) input.KeyDown(key); else if (delivered) input.KeyUp(key);
        delivered = down;
    }

    private void DeliverButton(InputState input, bool down, Vec2 at)
    {
        if (down == _buttonDelivered)
        {
            if (!down) return;
            input.PointerUp(InputState.MousePointerId, at); // a second press in one poll
        }
        if (down) input.PointerDown(InputState.MousePointerId, at);
        else input.PointerUp(InputState.MousePointerId, at);
        _buttonDelivered = down;
    }
}
