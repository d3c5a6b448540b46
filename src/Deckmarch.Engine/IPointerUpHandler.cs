namespace Deckmarch.Engine;

/// <summary>The pointer was released after a press on this object, wherever it is now.</summary>
public interface IPointerUpHandler { void OnPointerUp(); }
