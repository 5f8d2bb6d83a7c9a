namespace CubeTug.Engine.UI;

/// <summary>Receives the release of a press it received, wherever the pointer is by then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
