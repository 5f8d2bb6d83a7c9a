namespace CubeTug.Engine.UI;

/// <summary>Receives the press of the pointer over it (or over a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
