using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;

namespace Marrowfen.Engine.UI.Widgets;

/// <summary>A texture shown as it is, through a UV rectangle: render targets, video frames, camera pictures.</summary>
public sealed class RawImage : UIGraphic
{
    private RectF _uvRect = RectF.Unit;

    public RectF UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
                return;
            _uvRect = value;
            SetDirty();
        }
    }

    protected override void FillMesh(UiMeshData mesh, RectF rect) =>
        mesh.AddQuad(rect, _uvRect, Color.ToRgba32());
}
