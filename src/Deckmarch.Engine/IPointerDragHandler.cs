namespace Deckmarch.Engine;

/// <summary>Every frame while the pointer stays pressed after a press on this object.</summary>
public interface IPointerDragHandler { void OnPointerDrag(); }
