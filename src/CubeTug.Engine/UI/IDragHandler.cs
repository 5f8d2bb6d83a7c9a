namespace CubeTug.Engine.UI;

/// <summary>Receives each frame's movement of a drag it began, even once the pointer has left it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
