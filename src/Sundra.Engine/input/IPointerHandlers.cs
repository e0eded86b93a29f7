namespace Sundra.Engine.Input;

// Pointer events go to the components of the object whose 2D collider was pressed.
// Handlers read the pointer position themselves (Pointer.Position).

public interface IPointerClickHandler
{
    void OnPointerClick();
}

public interface IBeginDragHandler
{
    void OnBeginDrag();
}

public interface IDragHandler
{
    void OnDrag();
}

public interface IEndDragHandler
{
    void OnEndDrag();
}
