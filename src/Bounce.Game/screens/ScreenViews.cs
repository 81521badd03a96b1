using Bounce.Engine.Animation;
using Bounce.Engine.UI;
using Zentrik.UI;

namespace Bounce.Game.Screens;

/// <summary>The home screen's buttons.</summary>
public class MHomePanelView : VUIView
{
    public Button? play_button, rate_button, music_button, sound_button;
    /// <summary>The best score's group, shown once there is a best score.</summary>
    public RectTransform? best_recttransform;
    public Text? best_text, bestscore_text;
}

/// <summary>The HUD's elements, from the play-field rectangle to the speed-up badge.</summary>
public class MGamePanelView : VUIView
{
    public RectTransform? gameworld_recttransform, toparea_recttransform;
    public Text? score_text, bestscore_text, best_text;
    public Button? pause_button;
    public RectTransform? downarea_recttransform;
    public Text? ballcount_text;
    public Button? downball_button;
    public Animator? checkpoint_animation;
    public Image? addSpeed_image;
    /// <summary>The glow over the bottom line while the field warns of a loss.</summary>
    public Animator? warning_animation;
    /// <summary>Swells the score when it changes.</summary>
    public Animator? score_animation;
}

/// <summary>The pause screen's title, toggles and buttons.</summary>
public class MPausePanelView : VUIView
{
    public Text? title_text;
    public Image? sound_image;
    public Button? sound_button;
    public Image? music_image;
    public Button? music_button, home_button, continue_button, restart_button;
}

/// <summary>The revive screen: the speed area, the countdown and the video button.</summary>
public class MRevivePanelView : VUIView
{
    public RectTransform? addspeed_recttransform;
    public Text? title_text;
    public Button? video_button;
    public Text? video_text, countdown_text;
    /// <summary>Declines the revive: the game ends at once.</summary>
    public Button? close_button;
    public Text? close_text;
}

/// <summary>The game-over screen's two score groups, checkpoint line and buttons.</summary>
public class MOverPanelView : VUIView
{
    public RectTransform? newrecord_recttransform;
    public Text? newrecord_text;
    public RectTransform? gameover_recttransform;
    public Text? score_text, best_text, bestscore_text;
    public Button? replay_button;
    public Text? replay_text, title_text;
    public Image? sound_image;
    public Button? sound_button;
    public Image? music_image;
    public Button? music_button, rate_button, home_button;
    public Text? checkpoint_text;
}

/// <summary>The rate prompt's texts and buttons.</summary>
public class MRatePanelView : VUIView
{
    public Text? title_text, content_text;
    public Button? rate_button;
    public Text? rate_text;
    public Button? email_button;
    public Text? email_text;
    public Button? close_button;
    public Text? close_text;
}

/// <summary>The thanks note.</summary>
public class MThankPanelView : VUIView
{
    public Button? close_button;
    public Text? close_text, title_text, content_text;
}
