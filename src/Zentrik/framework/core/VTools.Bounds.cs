using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Maths;
using Bounce.Engine.Rendering;

namespace Zentrik.Core;

// The drawn extent of an object tree.
public static partial class VTools
{
    /// <summary>
    /// The box around the active renderers of <paramref name="parent"/> and its descendants, measured with the
    /// parent unrotated and unscaled, and placed at the parent's position. Null, or no renderer: an empty box.
    /// </summary>
    public static Rect GetBounds(SceneObject? parent)
    {
        if (parent is null) return default;
        var renderers = parent.GetComponentsInChildren<Renderer>();
        if (renderers.Count == 0) return default;
        var tf = parent.Transform;
        Vector3 position = tf.Position;
        float angle = tf.Angle;
        Vector3 scale = tf.LocalScale;
        tf.Position = Vector3.Zero;
        tf.Angle = 0f;
        tf.LocalScale = Vector3.One;
        try
        {
            Vector2 centre = Vector2.Zero;
            foreach (var r in renderers) centre += r.Bounds.Center;
            centre /= renderers.Count;
            var box = new Rect(centre.X, centre.Y, 0f, 0f);
            foreach (var r in renderers) box = box.Union(r.Bounds);
            return new Rect(box.X + position.X, box.Y + position.Y, box.Width, box.Height);
        }
        finally
        {
            tf.Position = position;
            tf.Angle = angle;
            tf.LocalScale = scale;
        }
    }
}
