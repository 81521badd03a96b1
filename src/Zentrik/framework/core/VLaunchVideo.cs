using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Engine.Rendering;

namespace Zentrik.Core;

/// <summary>Plays the launch video before the framework starts, then removes its own scene object.</summary>
/// <remarks>The player's surface is a 10 × 10 world-unit plane facing the camera (the x–y plane of the engine).</remarks>
public class VLaunchVideo : Component
{
    private bool _isVedioComplete;
    /// <summary>Scene setting: the camera that shows the video.</summary>
    public Camera? _camera;
    /// <summary>Scene setting: the player whose surface is a 10 × 10 world-unit plane.</summary>
    public VideoClipPlayer? _videoPlayer;

    public bool isVedioComplete => _isVedioComplete;

    protected override void OnStart()
    {
        var clip = _videoPlayer?.clip;
        if (_videoPlayer is null || clip is null)
        {
            Engine.Log.Error("启动视频缺少视频片段……");
            _isVedioComplete = true;
            SceneObject.Destroy(SceneObject);
            return;
        }
        float w = clip.width, h = clip.height;
        var scale = new Vector3(w / 1000f, h / 1000f, 1f);
        float screenW = Engine.Platform.ScreenWidth, screenH = Engine.Platform.ScreenHeight;
        if (screenW / w > screenH / h)
        {
            float fill = (screenW / w) / (screenH / h);
            scale = new Vector3(scale.X * fill, scale.Y * fill, 1f);
        }
        _videoPlayer.Transform.LocalScale = scale;
        _videoPlayer.loopPointReached += OnClipEnd;
        if (_camera is not null)
        {
            _camera.OrthographicSize = h / 1000f * 0.5f * 10f;
            _camera.Enabled = true;
        }
    }

    private void OnClipEnd(VideoClipPlayer player)
    {
        player.loopPointReached -= OnClipEnd;
        _isVedioComplete = true;
        SceneObject.Destroy(SceneObject);
        FrameworkLog.Info("启动视频播放完成……");
    }
}
