namespace Deckmarch.Engine;

/// <summary>The pointer got pressed over this object's collider.</summary>
public interface IPointerDownHandler { void OnPointerDown(); }
