using System.Numerics;
using Bounce.Engine.Core;

namespace Zentrik;

/// <summary>Plays the launch video before the framework starts, then removes its own scene object.</summary>
public class VLaunchVideo : Component
{
    private bool _isVedioComplete;
    /// <summary>Scene setting: the object of the camera that shows the video (its camera component comes with the renderer).</summary>
    public SceneObject? _camera;
    /// <summary>Scene setting: the player whose surface is a 10 × 10 world-unit plane.</summary>
    public VideoClipPlayer? _videoPlayer;

    public bool isVedioComplete => _isVedioComplete;

    /// <summary>Orthographic half-height the video camera needs for the clip, in world units.</summary>
    public float cameraOrthographicSize { get; private set; }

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
        var scale = new Vector3(w / 1000f, 1f, h / 1000f);
        cameraOrthographicSize = h / 1000f * 0.5f * 10f;
        float screenW = Engine.Platform.ScreenWidth, screenH = Engine.Platform.ScreenHeight;
        if (screenW / w > screenH / h) scale *= (screenW / w) / (screenH / h);
        _videoPlayer.Transform.LocalScale = scale;
        _videoPlayer.loopPointReached += OnClipEnd;
        _camera?.SetActive(true);
    }

    private void OnClipEnd(VideoClipPlayer player)
    {
        player.loopPointReached -= OnClipEnd;
        _isVedioComplete = true;
        SceneObject.Destroy(SceneObject);
        FrameworkLog.Info("启动视频播放完成……");
    }
}
