/*
 * Checks that scaling a UI element also scales the size and offset of its children, measured from
 * the parent's pivot. A canvas, a popup and a child are nested, placed and then scaled, and the
 * resulting draw rectangles are compared.
 */
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests;

public class UiScaleTests
{
    [Fact]
    public void A_scaled_parent_draws_its_children_scaled_about_the_parent_pivot()
    {
        var host = new HeadlessHost();
        var canvasObject = new GameObject("canvas");
        canvasObject.AddComponent<Quillora.Engine.UI.Canvas>();
        var popup = new GameObject("popup");
        popup.Transform.SetParent(canvasObject.Transform, false);
        var popupRect = popup.AddComponent<Quillora.Engine.UI.UIElement>();
        popupRect.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(400, 400), System.Numerics.Vector2.Zero);
        var child = new GameObject("child");
        child.Transform.SetParent(popup.Transform, false);
        var childRect = child.AddComponent<Quillora.Engine.UI.UIElement>();
        childRect.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(100, 100), new System.Numerics.Vector2(100, 0));

        // Scaled after placing and with no frame stepped, so DrawRect has to reflect the current
        // scale when it is read.
        popup.Transform.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 1f);

        // The popup's centre is the canvas centre (540, 960); the child sits 100 to its right, so at half
        // scale it sits 50 to the right, half as big.
        Assert.Equal(new Quillora.Engine.UI.Rect(540 + 50 - 25, 960 - 25, 50, 50), childRect.DrawRect);
        // The popup shrinks about its own centre: 400 * 0.5 = 200 wide, with its corner 100 left
        // of and above the centre.
        Assert.Equal(new Quillora.Engine.UI.Rect(540 - 100, 960 - 100, 200, 200), popupRect.DrawRect);
    }
}
