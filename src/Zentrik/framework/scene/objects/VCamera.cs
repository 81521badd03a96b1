using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Zentrik.Scenes;

/// <summary>Wraps a camera: a given one as it is, or a new camera on an empty pooled object.</summary>
public class VCamera : VSyncGamObject
{
    protected Camera? _camera;
    private readonly bool _madeHere;

    public VCamera(Camera? camera) : base(camera == null ? null : camera!.SceneObject)
    {
        if (camera != null)
        {
            _camera = camera;
            return;
        }
        _madeHere = true;
        _camera = gameobject?.AddComponent<Camera>();
    }

    public Camera? camera => _camera == null ? null : _camera;

    public override void DoDestroy()
    {
        if (isDestroyed) return;
        if (_madeHere && _camera != null) SceneObject.DestroyNow(_camera);
        _camera = null;
        base.DoDestroy();
    }
}
