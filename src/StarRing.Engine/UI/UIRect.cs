using System.Numerics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;

namespace StarRing.Engine.UI;

/// <summary>
/// The rectangle of a UI element (or of anything with a size the game reads: a map tile, a panel, the canvas), in
/// canvas units, around the object's position. The object's <see cref="SceneObject.LocalPosition"/> is where the
/// <see cref="Pivot"/> sits and stays the truth; <see cref="Anchor"/> and <see cref="AnchoredPosition"/> are a way
/// of reading and writing it relative to the parent's rectangle.
/// </summary>
public sealed class UIRect : Component
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private Vector2 _size = new(100f, 100f);
    private Vector2 _pivot = Centre;
    private Vector2 _anchor = Centre;
    private bool _stretch;
    private Vector4 _insets;
    private bool _placedWithoutParent;
    private Vector2 _placedAt;

    /// <summary>Width and height in canvas units. Writing a size ends <see cref="StretchToParent"/>: an explicit
    /// size wins. Children keep their anchored positions when it changes.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _stretch = false;
            SetSize(value);
        }
    }

    /// <summary>The point of the rectangle that sits on the object's position, as a fraction (0, 0 is the
    /// bottom-left corner).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value)
            {
                return;
            }
            var old = _pivot;
            _pivot = value;
            if (_stretch)
            {
                ApplyStretch();
            }
            ReplaceChildren(_size, old);
        }
    }

    /// <summary>The point of the parent's rectangle, as a fraction, that <see cref="AnchoredPosition"/> counts
    /// from. Changing it keeps the anchored position, so the object moves to the new anchor.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            var at = AnchoredPosition;
            _anchor = value;
            AnchoredPosition = at;
        }
    }

    /// <summary>The offset of the pivot from the anchor point of the parent's rectangle; without a parent
    /// rectangle, simply the local position.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var local = SceneObject.LocalPosition;
            return new Vector2(local.X, local.Y) - AnchorOffset(ParentRect);
        }
        set
        {
            var parent = ParentRect;
            SetLocalXY(AnchorOffset(parent) + value);
            // A template's root is built before it has its parent; remember the intent so that it can be
            // placed against the parent's rectangle once it is instantiated there.
            _placedWithoutParent = parent == null;
            _placedAt = value;
        }
    }

    /// <summary>The rectangle fills its parent's rectangle less <see cref="StretchInsets"/>; its size and
    /// position follow the parent's size.</summary>
    public bool StretchToParent
    {
        get => _stretch;
        set
        {
            _stretch = value;
            if (value)
            {
                ApplyStretch();
            }
        }
    }

    /// <summary>Margins kept from the parent's edges when stretched: left, bottom, right, top.</summary>
    public Vector4 StretchInsets
    {
        get => _insets;
        set
        {
            _insets = value;
            if (_stretch)
            {
                ApplyStretch();
            }
        }
    }

    /// <summary>The rectangle in the object's own space: its bottom-left corner, width and height.</summary>
    public RectF LocalRect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>The centre of the rectangle in world space (canvas units).</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var flat = ScreenSpace.Flatten(SceneObject.WorldMatrix);
            return Vector2.Transform(new Vector2((0.5f - _pivot.X) * _size.X, (0.5f - _pivot.Y) * _size.Y), flat);
        }
    }

    private UIRect? ParentRect => SceneObject.Parent?.GetComponent<UIRect>();

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right, with the
    /// object's rotation and scale applied.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("room for four corners is needed", nameof(corners));
        }
        var flat = ScreenSpace.Flatten(SceneObject.WorldMatrix);
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), flat);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), flat);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), flat);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), flat);
    }

    /// <summary>Whether a world point lies on the rectangle as it appears on screen, whatever the rotation, scale or
    /// mirror; edges included. A rectangle seen edge-on contains nothing.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(ScreenSpace.Flatten(SceneObject.WorldMatrix), out var inverse))
        {
            return false;
        }
        var p = Vector2.Transform(worldPoint, inverse);
        var r = LocalRect;
        return p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
    }

    protected internal override void OnCreate() => Settle();

    internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            Settle();
        }
    }

    /// <summary>Catches up with a parent gained since the rectangle was set up (a template instantiated under a
    /// panel, an object moved under another).</summary>
    private void Settle()
    {
        var parent = ParentRect;
        if (parent == null)
        {
            return;
        }
        if (_stretch)
        {
            ApplyStretch();
        }
        else if (_placedWithoutParent)
        {
            _placedWithoutParent = false;
            var local = SceneObject.LocalPosition;
            if (local.X == _placedAt.X && local.Y == _placedAt.Y)
            {
                SetLocalXY(AnchorOffset(parent) + _placedAt);
            }
        }
    }

    private Vector2 AnchorOffset(UIRect? parent) => parent == null ? Vector2.Zero : (_anchor - parent._pivot) * parent._size;

    private void SetLocalXY(Vector2 xy)
    {
        var local = SceneObject.LocalPosition;
        SceneObject.LocalPosition = new Vector3(xy.X, xy.Y, local.Z);
    }

    private void SetSize(Vector2 size)
    {
        if (_size == size)
        {
            return;
        }
        var old = _size;
        _size = size;
        ReplaceChildren(old, _pivot);
        SceneObject.GetComponent<ProgressBar>()?.Refresh();
    }

    private void ApplyStretch()
    {
        var parent = ParentRect;
        if (parent == null)
        {
            return;
        }
        var size = new Vector2(
            MathF.Max(0f, parent._size.X - _insets.X - _insets.Z),
            MathF.Max(0f, parent._size.Y - _insets.Y - _insets.W));
        var min = (-parent._pivot * parent._size) + new Vector2(_insets.X, _insets.Y);
        SetLocalXY(min + (_pivot * size));
        SetSize(size);
    }

    /// <summary>The parent's rectangle changed from (<paramref name="oldSize"/>, <paramref name="oldPivot"/>):
    /// children keep their anchored positions, stretched ones refit.</summary>
    private void ReplaceChildren(Vector2 oldSize, Vector2 oldPivot)
    {
        var o = SceneObject;
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i).GetComponent<UIRect>();
            if (child == null)
            {
                continue;
            }
            if (child._stretch)
            {
                child.ApplyStretch();
                continue;
            }
            var shift = ((child._anchor - _pivot) * _size) - ((child._anchor - oldPivot) * oldSize);
            if (shift != Vector2.Zero)
            {
                var local = child.SceneObject.LocalPosition;
                child.SetLocalXY(new Vector2(local.X, local.Y) + shift);
            }
        }
    }
}
