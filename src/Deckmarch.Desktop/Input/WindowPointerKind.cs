namespace Deckmarch.Desktop.Input;

/// <summary>What the window told about its pointer.</summary>
public enum WindowPointerKind { MouseDown, MouseUp, MouseMove, FingerDown, FingerUp, FingerMove, FocusGained, FocusLost }
