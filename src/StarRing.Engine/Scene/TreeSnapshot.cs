using System.Numerics;
using StarRing.Engine.Physics;
using StarRing.Engine.Render;
using StarRing.Engine.UI;

namespace StarRing.Engine.Scene;

/// <summary>
/// An object tree as it stood when taken (normally just after its template built it), to be put back that way when
/// the tree is reused: every object's own active flag and local placement, every component's enabled flag, and what
/// the engine's own components hold that a game changes while an object lives (a renderer's or image's sprite and
/// colour, a bar's value, a body's settings and motion, a collider's trigger flag and offset).
/// <para>Taking one allocates; restoring allocates nothing. Objects and components added to the tree later are
/// left as they are; the root's own active flag too, since whoever reuses the tree shows it when it is ready.</para>
/// </summary>
public sealed class TreeSnapshot
{
    private readonly ObjectState[] _objects;
    private readonly ComponentState[] _components;

    private TreeSnapshot(ObjectState[] objects, ComponentState[] components)
    {
        _objects = objects;
        _components = components;
    }

    public static TreeSnapshot Take(SceneObject root)
    {
        var objects = new List<ObjectState>();
        var components = new List<ComponentState>();
        Collect(root, objects, components);
        return new TreeSnapshot([.. objects], [.. components]);
    }

    public void Restore()
    {
        for (var i = 0; i < _objects.Length; i++)
        {
            ref readonly var s = ref _objects[i];
            var o = s.Object;
            if (i > 0)
            {
                o.SetActive(s.Active);
            }
            o.LocalPosition = s.Position;
            o.LocalRotation = s.Rotation;
            o.LocalScale = s.Scale;
        }
        for (var i = 0; i < _components.Length; i++)
        {
            _components[i].Restore();
        }
    }

    private static void Collect(SceneObject o, List<ObjectState> objects, List<ComponentState> components)
    {
        objects.Add(new ObjectState(o, o.ActiveSelf, o.LocalPosition, o.LocalRotation, o.LocalScale));
        foreach (var c in o.Components)
        {
            components.Add(new ComponentState(c));
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            Collect(o.GetChild(i), objects, components);
        }
    }

    private readonly record struct ObjectState(SceneObject Object, bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale);

    /// <summary>One component's restorable values; which of them mean anything depends on its type.</summary>
    private readonly struct ComponentState
    {
        private readonly Component _component;
        private readonly bool _enabled;
        private readonly Sprite? _sprite;
        private readonly Color _color;
        private readonly int _order;
        private readonly BlendMode _blend;
        private readonly bool _flipX;
        private readonly bool _flipY;
        private readonly float _value;
        private readonly BodyType _bodyType;
        private readonly float _mass;
        private readonly float _drag;
        private readonly float _gravity;
        private readonly bool _freezeRotation;
        private readonly Vector2 _velocity;
        private readonly float _spin;
        private readonly bool _trigger;
        private readonly Vector2 _offset;

        public ComponentState(Component c)
        {
            _component = c;
            _enabled = c.Enabled;
            switch (c)
            {
                case SpriteRenderer r:
                    (_sprite, _color, _order, _blend, _flipX, _flipY) = (r.Sprite, r.Color, r.Order, r.Blend, r.FlipX, r.FlipY);
                    break;
                case Image image:
                    (_sprite, _color, _order, _blend) = (image.Sprite, image.Color, image.Order, image.Blend);
                    break;
                case Graphic g:
                    (_color, _order) = (g.Color, g.Order);
                    break;
                case ProgressBar bar:
                    _value = bar.Value;
                    break;
                case Rigidbody2D body:
                    (_bodyType, _mass, _drag, _gravity, _freezeRotation) = (body.BodyType, body.Mass, body.LinearDrag, body.GravityScale, body.FreezeRotation);
                    (_velocity, _spin) = (body.Velocity, body.AngularVelocity);
                    break;
                case Collider collider:
                    (_trigger, _offset) = (collider.IsTrigger, collider.Offset);
                    break;
            }
        }

        public void Restore()
        {
            var c = _component;
            c.Enabled = _enabled;
            switch (c)
            {
                case SpriteRenderer r:
                    (r.Sprite, r.Color, r.Order, r.Blend, r.FlipX, r.FlipY) = (_sprite, _color, _order, _blend, _flipX, _flipY);
                    break;
                case Image image:
                    (image.Sprite, image.Color, image.Order, image.Blend) = (_sprite, _color, _order, _blend);
                    break;
                case Graphic g:
                    (g.Color, g.Order) = (_color, _order);
                    break;
                case ProgressBar bar:
                    bar.Value = _value;
                    break;
                case Rigidbody2D body:
                    RestoreBody(body);
                    break;
                case Collider collider:
                    // Each write rebuilds the collider's fixture, so only what changed is written.
                    if (collider.IsTrigger != _trigger)
                    {
                        collider.IsTrigger = _trigger;
                    }
                    if (collider.Offset != _offset)
                    {
                        collider.Offset = _offset;
                    }
                    break;
            }
        }

        private void RestoreBody(Rigidbody2D body)
        {
            // Type and mass changes reach the physics world's mass data, so they are written only when they differ.
            if (body.BodyType != _bodyType)
            {
                body.BodyType = _bodyType;
            }
            if (body.Mass != _mass)
            {
                body.Mass = _mass;
            }
            body.LinearDrag = _drag;
            body.GravityScale = _gravity;
            body.FreezeRotation = _freezeRotation;
            body.Velocity = _velocity;
            body.AngularVelocity = _spin;
        }
    }
}
