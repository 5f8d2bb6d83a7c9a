namespace CubeTug.Engine.UI;

/// <summary>Receives a click: a release over the same handler that received the press.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
