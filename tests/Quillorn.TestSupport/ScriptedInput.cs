using Quillorn.Engine.Input;

namespace Quillorn.TestSupport;

/// <summary>
/// Feeds input the way a window backend does: polled at the start of a frame, after the frame's
/// input reset. <see cref="Next"/> runs once, on the next frame, and is then cleared.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    public Action<InputState>? Next;

    public void Poll(InputState state)
    {
        var a = Next;
        Next = null;
        a?.Invoke(state);
    }
}
