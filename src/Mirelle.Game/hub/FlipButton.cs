using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>A button for picker cells: it gives up its pressed look as soon as it is touched (the cell shows its
/// own selection instead) and tells its owner which cell was tapped.</summary>
public class FlipButton : Button
{
    public Action? OnSelectCallback;
    public Action<SceneObject>? OnPointUp;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        base.OnPointerUp(e);
        OnSelectCallback?.Invoke();
    }

    public override void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnPointUp?.Invoke(SceneObject);
        base.OnPointerClick(e);
    }
}
