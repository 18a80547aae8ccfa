namespace Engine.Input;

/// <summary>The keys the game knows. The desktop backend maps its own key codes onto these.</summary>
public enum Key
{
    W, A, S, D,
    Up, Down, Left, Right,
    Escape, Space, Enter,
    F11, F12,
}
