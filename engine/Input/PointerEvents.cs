using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;
using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.Input;

/// <summary>
/// Delivers the pointer to scene objects: a press goes to the nearest object whose collider the main
/// camera's ray through the pointer hits; drag (every frame while held) and release go to that same
/// pressed object wherever the pointer is by then. Enter and leave follow what the pointer is over.
/// A press that lands on a user-interface widget never reaches the scene.
/// </summary>
internal sealed class PointerEvents(Runtime runtime)
{
    private GameObject? pressed;
    private GameObject? hovered;

    public GameObject? Pressed => GameObject.IsAlive(pressed) ? pressed : null;

    public void Dispatch()
    {
        var input = runtime.Input;
        bool uiTook = runtime.Ui.HandlePointer(input);

        var over = uiTook ? null : PickUnderPointer();
        if (hovered != null && (over != hovered || !GameObject.IsAlive(hovered)))
        {
            var old = hovered;
            hovered = null;
            if (GameObject.IsAlive(old)) Send(old!, c => c.OnPointerExit(), "OnPointerExit");
        }
        if (over != null && over != hovered)
        {
            hovered = over;
            Send(over, c => c.OnPointerEnter(), "OnPointerEnter");
        }

        if (input.GetMouseButtonDown(0) && !uiTook)
        {
            pressed = over;
            if (pressed != null) Send(pressed, c => c.OnPointerDown(), "OnPointerDown");
        }
        if (pressed != null && !GameObject.IsAlive(pressed)) pressed = null;
        if (pressed != null && input.GetMouseButton(0) && !input.GetMouseButtonDown(0))
            Send(pressed, c => c.OnPointerDrag(), "OnPointerDrag");
        if (pressed != null && input.GetMouseButtonUp(0))
        {
            var p = pressed;
            pressed = null;
            Send(p, c => c.OnPointerUp(), "OnPointerUp");
        }
    }

    private GameObject? PickUnderPointer()
    {
        var camera = Camera.Main(runtime);
        if (camera == null) return null;
        var ray = camera.ScreenPointToRay(runtime.Input.PointerPosition);
        return runtime.Physics.Raycast(ray, out var hit) ? hit.GameObject : null;
    }

    private void Send(GameObject target, Action<Component> hook, string name)
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.Started && !c.Created) continue;
            runtime.Guard(() => hook(c), c, name);
        }
    }
}
