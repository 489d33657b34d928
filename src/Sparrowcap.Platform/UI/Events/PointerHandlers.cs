namespace Sparrowcap.Platform.UI.Events;

/// <summary>A finger went down on the widget (the topmost one under it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData pointer);
}

/// <summary>The finger that went down on the widget was lifted, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData pointer);
}

/// <summary>The finger went down and was lifted on the widget, without dragging something else meanwhile.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData pointer);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData pointer);
}

/// <summary>The finger moved while dragging the widget.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData pointer);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData pointer);
}

/// <summary>The scroll wheel turned over the widget.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData pointer);
}
