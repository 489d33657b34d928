using System.Numerics;
using Sparrowcap.Platform.Engine.Core;
using Sparrowcap.Platform.Engine.Input;

namespace Sparrowcap.Platform.UI.Events;

/// <summary>
/// Turns the frame's touches into pointer events for the widgets: the topmost graphic under a finger decides which
/// object gets press, release and click (release over the same object), drag and scroll; each event goes to the
/// nearest object up the hierarchy that handles it. Hidden and inactive widgets are never hit.
/// One exists per engine; every canvas makes sure of it.
/// </summary>
public sealed class EventSystem : Component
{
    public const string ObjectName = "EventSystem";

    private readonly Dictionary<int, PointerEventData> pointers = [];

    /// <summary>Pixels a finger must move before a drag starts (unless the pressed widget drags at once).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The engine's event system, created (and kept across scene changes) when there is none.</summary>
    public static EventSystem Ensure(EngineRuntime engine)
    {
        if (engine.FindObjectOfType<EventSystem>() is { } existing)
        {
            return existing;
        }
        var obj = engine.Scenes.PersistentScene.CreateObject(ObjectName);
        return obj.AddComponent<EventSystem>();
    }

    protected internal override void Update()
    {
        foreach (var touch in Engine.Input.Touches)
        {
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(touch);
                    break;
                case TouchPhase.Moved:
                    Move(touch);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Release(touch);
                    break;
            }
        }
        if (Engine.Input.ScrollDelta != 0)
        {
            Scroll(Engine.Input.ScrollPosition, Engine.Input.ScrollDelta);
        }
    }

    private void Press(Touch touch)
    {
        var hit = UiRaycaster.Raycast(Engine, touch.Position)?.SceneObject;
        var pointer = new PointerEventData
        {
            FingerId = touch.FingerId,
            Position = touch.Position,
            PressPosition = touch.Position,
            EligibleForClick = true,
        };
        pointers[touch.FingerId] = pointer;
        pointer.PressTarget = UiRaycaster.FindHandler<IPointerDownHandler>(hit) ?? UiRaycaster.FindHandler<IPointerClickHandler>(hit);
        pointer.DragTarget = UiRaycaster.FindHandler<IDragHandler>(hit);
        Send<IPointerDownHandler>(pointer.PressTarget, h => h.OnPointerDown(pointer));
    }

    private void Move(Touch touch)
    {
        if (!pointers.TryGetValue(touch.FingerId, out var pointer))
        {
            return;
        }
        pointer.MoveTo(touch.Position);
        if (pointer.DragTarget is null)
        {
            return;
        }
        if (!pointer.IsDragging)
        {
            if (pointer.UseDragThreshold && Vector2.Distance(pointer.PressPosition, touch.Position) < DragThreshold)
            {
                return;
            }
            pointer.IsDragging = true;
            if (pointer.DragTarget != pointer.PressTarget)
            {
                // Dragging a list that holds the pressed button scrolls the list instead of clicking the button.
                pointer.EligibleForClick = false;
            }
            Send<IBeginDragHandler>(pointer.DragTarget, h => h.OnBeginDrag(pointer));
        }
        Send<IDragHandler>(pointer.DragTarget, h => h.OnDrag(pointer));
    }

    private void Release(Touch touch)
    {
        if (!pointers.Remove(touch.FingerId, out var pointer))
        {
            return;
        }
        pointer.MoveTo(touch.Position);
        Send<IPointerUpHandler>(pointer.PressTarget, h => h.OnPointerUp(pointer));
        if (pointer.PressTarget is { } pressed && pointer.EligibleForClick)
        {
            var hit = UiRaycaster.Raycast(Engine, touch.Position)?.SceneObject;
            if (UiRaycaster.IsSelfOrAncestor(pressed, hit))
            {
                Send<IPointerClickHandler>(pressed, h => h.OnPointerClick(pointer));
            }
        }
        if (pointer.IsDragging)
        {
            Send<IEndDragHandler>(pointer.DragTarget, h => h.OnEndDrag(pointer));
        }
    }

    private void Scroll(Vector2 position, float notches)
    {
        var hit = UiRaycaster.Raycast(Engine, position)?.SceneObject;
        var pointer = new PointerEventData { Position = position, PressPosition = position, ScrollDelta = notches };
        Send<IScrollHandler>(UiRaycaster.FindHandler<IScrollHandler>(hit), h => h.OnScroll(pointer));
    }

    private static void Send<T>(SceneObject? target, Action<T> deliver) where T : class
    {
        if (target is null)
        {
            return;
        }
        foreach (var handler in target.GetComponents<T>())
        {
            if (handler is Component { IsActiveAndEnabled: true })
            {
                deliver(handler);
            }
        }
    }
}
