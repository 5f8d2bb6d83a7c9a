namespace CubeTug.Engine.UI;

/// <summary>Told when the pointer, pressed on it, starts to move.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
