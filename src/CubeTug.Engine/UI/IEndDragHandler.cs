namespace CubeTug.Engine.UI;

/// <summary>Told when a drag it received ends with the release.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
