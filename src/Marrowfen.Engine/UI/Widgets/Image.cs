/*
 * Turns a sprite and a set of fill options into the triangles of a canvas picture. Setters pass
 * their value through SetField, which marks the widget dirty only on a real change, and the two
 * sprite setters also refresh Texture. FillMesh then reads the fields, picks a drawing mode from
 * the kind and hands the geometry to ImageMesh. A sliced fill first narrows the rectangle with
 * FilledShare and slices the sprite into what remains.
 */
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.UI;

namespace Marrowfen.Engine.UI.Widgets;

/// <summary>
/// A picture on the canvas: stretched, nine-sliced or partly filled, tinted by its colour. An override sprite
/// replaces the sprite for drawing without forgetting it (state pictures, per-language pictures).
/// </summary>
public class Image : UIGraphic
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private ImageKind _kind;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private FillOrigin _fillOrigin;
    /// <summary>
    /// Stays within 0 to 1 because the FillAmount setter clamps, so FilledShare can multiply by it
    /// without a check of its own.
    /// </summary>
    private float _fillAmount = 1;
    private bool _fillClockwise = true;
    private bool _fillCenter = true;
    private bool _preserveAspect;
    private bool _slicedFill;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            SetField(ref _sprite, value);
            // Read from ActiveSprite and not from the new value, so that changing the sprite under
            // an override keeps the override's texture.
            Texture = ActiveSprite?.Texture;
        }
    }

    public Sprite? OverrideSprite
    {
        get => _overrideSprite;
        set
        {
            SetField(ref _overrideSprite, value);
            // Setting null falls back to the texture of the plain sprite, or to none when that is
            // null too.
            Texture = ActiveSprite?.Texture;
        }
    }

    /// <summary>What is drawn: the override when there is one.</summary>
    public Sprite? ActiveSprite => _overrideSprite ?? _sprite;

    public ImageKind Kind
    {
        get => _kind;
        set => SetField(ref _kind, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => SetField(ref _fillMethod, value);
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => SetField(ref _fillOrigin, value);
    }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => SetField(ref _fillAmount, Math.Clamp(value, 0, 1));
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => SetField(ref _fillClockwise, value);
    }

    public bool FillCenter
    {
        get => _fillCenter;
        set => SetField(ref _fillCenter, value);
    }

    /// <summary>
    /// A horizontal or vertical fill draws the sprite nine-sliced into the filled share, so a rounded bar keeps
    /// its round ends at any amount instead of being cut off.
    /// </summary>
    public bool SlicedFill
    {
        get => _slicedFill;
        set => SetField(ref _slicedFill, value);
    }

    /// <summary>
    /// Only the simple drawing path reads this; sliced and filled pictures take the whole rectangle
    /// whatever it says.
    /// </summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => SetField(ref _preserveAspect, value);
    }

    /// <summary>Sizes the rectangle to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is { } sprite)
            RectTransform.SetSize(sprite.Size.X, sprite.Size.Y);
    }

    protected override void FillMesh(UiMeshData mesh, RectF rect)
    {
        var color = Color.ToRgba32();
        var sprite = ActiveSprite;
        switch (_kind)
        {
            // Slicing needs a sprite for its borders, so without one this case is passed over and
            // the default draws a plain tinted rectangle.
            case ImageKind.Sliced when sprite is not null:
                ImageMesh.Sliced(mesh, rect, sprite, color, _fillCenter);
                break;
            case ImageKind.Filled
                when _slicedFill && sprite is not null && _fillMethod != FillMethod.Radial:
                ImageMesh.Sliced(mesh, FilledShare(rect), sprite, color, _fillCenter);
                break;
            case ImageKind.Filled:
                ImageMesh.Filled(
                    mesh,
                    rect,
                    sprite,
                    color,
                    _fillMethod,
                    _fillOrigin,
                    _fillAmount,
                    _fillClockwise
                );
                break;
            default:
                ImageMesh.Simple(mesh, rect, sprite, color, _preserveAspect);
                break;
        }
    }

    /// <summary>
    /// Cuts the rectangle itself rather than the picture. With a width of 200 and an amount of
    /// 0.25, a fill from the right starts at XMax - 50 and is 50 wide. An origin that doesn't fit
    /// the axis counts as left or bottom.
    /// </summary>
    private RectF FilledShare(RectF r)
    {
        // An empty rectangle gives only empty quads, which AddQuad drops, so nothing is drawn.
        if (_fillAmount <= 0)
            return r with { Width = 0, Height = 0 };
        return (_fillMethod, _fillOrigin) switch
        {
            (FillMethod.Horizontal, FillOrigin.Right) => new(
                r.XMax - r.Width * _fillAmount,
                r.Y,
                r.Width * _fillAmount,
                r.Height
            ),
            (FillMethod.Horizontal, _) => r with { Width = r.Width * _fillAmount },
            (_, FillOrigin.Top) => new(
                r.X,
                r.YMax - r.Height * _fillAmount,
                r.Width,
                r.Height * _fillAmount
            ),
            _ => r with { Height = r.Height * _fillAmount },
        };
    }

    /// <summary>
    /// Assigning an equal value returns early and so causes no mesh rebuild.
    /// </summary>
    private void SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }
}
