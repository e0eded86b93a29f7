using System.Numerics;

namespace Sundra.Screens;

/// <summary>Screen elements moved as a whole: an object's own and all of those under it.</summary>
public static class UiTree
{
    public static void Move(Transform tree, Vector2 by)
    {
        foreach (Component c in tree.Owner.Components)
            if (c is UiElement element)
                element.position += by;
        foreach (Transform child in tree.Children)
            Move(child, by);
    }
}
