/*
 * Names the keys; Count must stay last, as it sizes PointerInput's key array.
 */
namespace Deckmarch.Engine;

public enum Key { Space, Escape, Enter, Left, Right, Up, Down, R, D, Tab, N, Count }
