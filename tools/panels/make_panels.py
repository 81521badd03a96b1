#!/usr/bin/env python3
"""Writes the screens' templates under content/Assets/VPanels and VComponents for a 720 x 1280 canvas.

Run from the repository root: python3 tools/panels/make_panels.py. The templates are plain JSON
the content build checks; this script is their one editable source, so keep layout changes here.
"""
import json, os

FONT = {"asset": "Assets/VFonts/WenQuanYiMicroHei.ttf"}
# Numbers (block numbers, scores, counts) are drawn in a bold face; words stay in the face that has Chinese.
BOLD = {"asset": "Assets/VFonts/DejaVuSans-Bold.ttf"}
ATLAS = "Assets/VAtlases/Game_Atlas.prefab#"
WHITE = [1, 1, 1, 1]
INK = [0.07, 0.08, 0.12, 1]
PANEL = [0.13, 0.14, 0.21, 1]
DIM = [0, 0, 0, 0.72]
# A tile on the home screen's background: the card's colour, nearly opaque, so the ghost blocks behind it do not show through.
TILE = [0.13, 0.14, 0.21, 0.92]

def rect(pos=(0, 0), size=(0, 0), amin=(0.5, 0.5), amax=None, pivot=(0.5, 0.5)):
    return {"kind": "rect", "anchorMin": list(amin), "anchorMax": list(amax or amin), "pivot": list(pivot),
            "anchoredPosition": list(pos), "sizeDelta": list(size)}

def fill():
    return rect(amin=(0, 0), amax=(1, 1))

def node(name, tr, comps=(), children=(), active=True):
    n = {"name": name, "transform": tr, "components": list(comps), "children": list(children)}
    if not active: n["active"] = False
    return n

def image(sprite=None, color=WHITE, sliced=False, raycast=False):
    c = {"$type": "Image", "color": color, "raycastTarget": raycast}
    if sprite: c["sprite"] = {"asset": ATLAS + sprite}
    if sliced: c["type"] = "Sliced"
    return c

def text(value, size, color=WHITE, align="MiddleCenter", font=FONT, wrap="Wrap"):
    return {"$type": "Text", "value": value, "font": font, "fontSize": size, "color": color, "alignment": align,
            "horizontalOverflow": wrap, "raycastTarget": False}

def label(name, value, size, pos, box, color=WHITE, align="MiddleCenter", amin=(0.5, 0.5)):
    return node(name, rect(pos, box, amin), [text(value, size, color, align)])

def number(name, value, size, pos, box, color=WHITE, align="MiddleCenter", amin=(0.5, 0.5)):
    return node(name, rect(pos, box, amin), [text(value, size, color, align, BOLD, "Overflow")])

def icon_button(name, sprite, pos, size=120, amin=(0.5, 0.5)):
    return node(name, rect(pos, (size, size), amin), [image(sprite, raycast=True), {"$type": "Button"}])

def wide_button(name, text_name, value, pos, color, width=460, height=104):
    return node(name, rect(pos, (width, height)), [image("button_bg", color, sliced=True, raycast=True), {"$type": "Button"}],
                [label(text_name, value, 40, (0, 0), (width - 40, height))])

def dim():
    # A plain colour, not the atlas's white sprite: stretched over the screen, that sprite's edge texels blend with
    # their transparent neighbours, and the dim fades out along the screen's edges.
    return node("dim", fill(), [image(None, DIM, raycast=True)])

def card(name, size, pos=(0, 0), children=()):
    return node(name, rect(pos, size), [image("panel_bg", PANEL, sliced=True)], children)

def fit(side):
    """Keeps an element at a screen edge clear of the padding a notched device needs on that side."""
    return {"$type": "VUIFitTool", "fitSide": side}

def ref(path):
    return {"ref": path}

def panel(name, view, fields, children):
    comp = {"$type": view}
    comp.update({k: ref(v) for k, v in fields.items()})
    return node(name, fill(), [comp], children)

DANGER, LINE = [1, 0.23, 0.29, 1], [1, 0.42, 0.47, 0.85]
MUTED = [0.7, 0.72, 0.8, 1]
TEAL, PINK, BLUE, AMBER, SLATE = [0.1, 0.79, 0.65, 1], [1, 0.31, 0.5, 1], [0.24, 0.55, 1, 1], [1, 0.73, 0.18, 1], [0.36, 0.38, 0.47, 1]

def home():
    return panel("home_panel", "MHomePanelView",
        {"play_button": "play", "rate_button": "bottom/rate", "music_button": "bottom/music", "sound_button": "bottom/sound",
         "best_recttransform": "best", "best_text": "best/label", "bestscore_text": "best/score"},
        [node("bg", fill(), [image("bg_gradient")]),
         node("ghosts", rect((0, -80), (720, 800), (0.5, 1), pivot=(0.5, 1)), [image("bg_blocks")]),
         node("logo", rect((0, 390), (440, 260)), [image("logo")]),
         node("title", rect((0, 200), (680, 150)), [text("BOUNCE", 124, AMBER, font=BOLD, wrap="Overflow")]),
         # The best score, hidden until there is one, on a tile of its own that holds seven digits.
         node("best", rect((0, 50), (340, 140)), [image("button_bg", TILE, sliced=True)], [
             label("label", "Best", 30, (0, 40), (300, 40), MUTED),
             number("score", "0", 64, (0, -18), (300, 76), WHITE)]),
         icon_button("play", "btn_play", (0, -170), 220),
         node("bottom", rect((0, 160), (600, 140), (0.5, 0)), [fit("Bottom")], [
             icon_button("music", "btn_music_on_home", (-180, 0)),
             icon_button("sound", "btn_sound_on_home", (0, 0)),
             icon_button("rate", "btn_rate", (180, 0))])])

def game():
    return panel("game_panel", "MGamePanelView",
        {"gameworld_recttransform": "gameworld", "toparea_recttransform": "toparea", "score_text": "toparea/score",
         "bestscore_text": "toparea/bestscore", "best_text": "toparea/best", "pause_button": "toparea/pause",
         "downarea_recttransform": "downarea", "ballcount_text": "downarea/ballcount", "downball_button": "downarea/recall",
         "checkpoint_animation": "checkpoint", "addSpeed_image": "gameworld/speed",
         "warning_animation": "downarea/warning", "score_animation": "toparea/score"},
        [node("gameworld", rect((0, 0), (720, 900)), [image("white", [0, 0, 0, 0], raycast=True), {"$type": "Button"}],
              [node("speed", rect((0, -40), (128, 80), (0.5, 1)), [image("icon_speed")], active=False)]),
         # The bottom band is placed in code: it also makes room for the banner.
         node("toparea", rect((0, 0), (720, 190), (0.5, 1), pivot=(0.5, 1)), [fit("Top")], [
             label("best", "Best", 28, (-250, -40), (200, 40), [0.7, 0.72, 0.8, 1], amin=(0.5, 1)),
             number("bestscore", "0", 40, (-250, -90), (200, 56), amin=(0.5, 1)),
             node("score", rect((0, -80), (320, 110), (0.5, 1)),
                  [text("0", 84, WHITE, font=BOLD, wrap="Overflow"), {"$type": "Animator", "controller": {"asset": "Assets/VPanels/score_pop.controller"}}]),
             icon_button("pause", "btn_pause", (290, -80), 100, amin=(0.5, 1))]),
         node("downarea", rect((0, 0), (720, 190), (0.5, 0), pivot=(0.5, 0)), [], [
             # The line the blocks must not reach runs along the top of the bottom band, which the HUD
             # fits to the bottom of the field; the warning glows over it, dark until the field warns.
             node("warning", rect((0, 0), (720, 260), (0.5, 1)),
                  [{"$type": "CanvasGroup", "alpha": 0}, {"$type": "Animator", "controller": {"asset": "Assets/VPanels/warning.controller"}}],
                  [node("glow", fill(), [image("warning_glow", DANGER)])]),
             node("bottomline", rect((0, 0), (720, 6), (0.5, 1)), [image("bottom_line", LINE)]),
             number("ballcount", "", 34, (0, 65), (180, 48), amin=(0.5, 0)),
             # Above the ball count's band (it follows the launch point up to 80 from the right edge), so a
             # launch point far right never puts the count under the button.
             icon_button("recall", "btn_recall", (290, 140), 100, amin=(0.5, 0))]),
         node("checkpoint", rect((0, 120), (520, 110)),
              [{"$type": "CanvasGroup", "alpha": 0}, {"$type": "Animator", "controller": {"asset": "Assets/VPanels/checkpoint.controller"}}],
              [node("bg", fill(), [image("button_bg", AMBER, sliced=True)]),
               label("text", "CHECKPOINT", 48, (0, 0), (480, 90), INK)])])

def pause():
    return panel("pause_panel", "MPausePanelView",
        {"title_text": "card/title", "sound_image": "card/sound", "sound_button": "card/sound", "music_image": "card/music",
         "music_button": "card/music", "home_button": "card/home", "continue_button": "card/continue", "restart_button": "card/restart"},
        [dim(), card("card", (600, 720), children=[
            label("title", "Paused", 64, (0, 260), (520, 90)),
            icon_button("continue", "btn_continue", (0, 80), 200),
            icon_button("restart", "btn_restart", (-170, -130)),
            icon_button("home", "btn_home", (170, -130)),
            icon_button("music", "btn_music_on_other", (-80, -270), 100),
            icon_button("sound", "btn_sound_on_other", (80, -270), 100)])])

def revive():
    return panel("revive_panel", "MRevivePanelView",
        {"addspeed_recttransform": "speedarea", "title_text": "card/title", "video_button": "card/video",
         "video_text": "card/video/text", "countdown_text": "card/countdown",
         "close_button": "card/close", "close_text": "card/close/text"},
        [dim(), node("speedarea", fill(), [image("white", [0, 0, 0, 0], raycast=True)]),
         card("card", (600, 760), children=[
            label("title", "Revive?", 64, (0, 280), (520, 90)),
            node("ring", rect((0, 90), (220, 220)), [image("button_bg", [1, 1, 1, 0.12], sliced=True)]),
            number("countdown", "5", 130, (0, 90), (220, 200), AMBER),
            wide_button("video", "text", "Watch video", (0, -140), TEAL),
            # Declining ends the game at once, as the end of the countdown does.
            wide_button("close", "text", "No thanks", (0, -268), SLATE, height=84)])])

def over():
    return panel("over_panel", "MOverPanelView",
        {"newrecord_recttransform": "card/newrecord", "newrecord_text": "card/newrecord/score",
         "gameover_recttransform": "card/gameover", "score_text": "card/gameover/score", "best_text": "card/gameover/best",
         "bestscore_text": "card/gameover/bestscore", "replay_button": "card/replay", "replay_text": "card/replay/text",
         "title_text": "card/title", "sound_image": "card/sound", "sound_button": "card/sound", "music_image": "card/music",
         "music_button": "card/music", "rate_button": "card/rate", "home_button": "card/home", "checkpoint_text": "card/checkpoint"},
        # Title, score, checkpoint, replay and the row of small buttons share the card evenly, top to bottom.
        [dim(), card("card", (640, 840), children=[
            label("title", "Game Over", 68, (0, 330), (580, 96)),
            node("newrecord", rect((0, 150), (560, 240)), [], [
                node("crown", rect((0, 62), (110, 110)), [image("icon_crown", AMBER)]),
                number("score", "0", 110, (0, -52), (520, 130), AMBER)]),
            node("gameover", rect((0, 150), (560, 240)), [], [
                number("score", "0", 110, (0, 36), (520, 130)),
                node("bestline", rect((0, -72), (420, 60)), [image("button_bg", [1, 1, 1, 0.07], sliced=True)]),
                # The label ends and the number starts 8 px either side of the row's middle, so neither
                # reaches the other in any language.
                label("best", "Best", 30, (-108, -72), (200, 44), MUTED, "MiddleRight"),
                number("bestscore", "0", 40, (108, -72), (200, 50), WHITE, "MiddleLeft")]),
            # Shown only with a checkpoint; without one the score groups move down by half of this row.
            label("checkpoint", "", 32, (0, -14), (580, 50), MUTED),
            wide_button("replay", "text", "Play Again", (0, -116), TEAL, width=520),
            icon_button("home", "btn_home", (-210, -290), 110),
            icon_button("rate", "btn_rate", (-70, -290), 110),
            icon_button("music", "btn_music_on_other", (70, -290), 110),
            icon_button("sound", "btn_sound_on_other", (210, -290), 110)])])

def rate():
    return panel("rate_panel", "MRatePanelView",
        {"title_text": "card/title", "content_text": "card/content", "rate_button": "card/rate", "rate_text": "card/rate/text",
         "email_button": "card/email", "email_text": "card/email/text", "close_button": "card/close", "close_text": "card/close/text"},
        [dim(), card("card", (600, 760), children=[
            node("star", rect((0, 270), (120, 120)), [image("icon_star", AMBER)]),
            label("title", "", 52, (0, 160), (540, 80)),
            # Three lines: a link that did not open shows here under its lead text.
            label("content", "", 34, (0, 55), (520, 120), [0.82, 0.84, 0.9, 1]),
            wide_button("rate", "text", "", (0, -70), PINK),
            wide_button("email", "text", "", (0, -190), BLUE),
            wide_button("close", "text", "", (0, -310), SLATE, height=90)])])

def thank():
    return panel("thank_panel", "MThankPanelView",
        {"close_button": "card/close", "close_text": "card/close/text", "title_text": "card/title", "content_text": "card/content"},
        [dim(), card("card", (580, 520), children=[
            node("star", rect((0, 170), (110, 110)), [image("icon_star", AMBER)]),
            label("title", "", 56, (0, 60), (520, 80)),
            label("content", "", 34, (0, -30), (520, 90), [0.82, 0.84, 0.9, 1]),
            wide_button("close", "text", "", (0, -160), SLATE, height=96)])])

def block_info():
    return node("block_info_component", rect((0, 0), (100, 100)), [{"$type": "MBlockInfoCompView", "num_text": ref("num")}],
                [node("num", fill(), [text("1", 46, WHITE, font=BOLD, wrap="Overflow")])])

CHECKPOINT_CTL = {"defaultState": "idle", "states": [
    {"name": "idle", "loop": True},
    {"name": "show", "loop": False, "clip": {"tracks": [
        {"path": "", "property": "CanvasGroupAlpha", "keys": [[0, 0], [0.2, 1], [1.3, 1], [1.6, 0]]},
        {"path": "", "property": "LocalScale", "keys": [[0, [0.6, 0.6, 1]], [0.2, [1.08, 1.08, 1], "Smooth"], [0.3, [1, 1, 1]]]}]}}]}

# The field's warning: the glow breathes until the turn that follows ends.
WARNING_CTL = {"defaultState": "idle", "states": [
    {"name": "idle", "loop": True, "clip": {"tracks": [{"path": "", "property": "CanvasGroupAlpha", "keys": [[0, 0]]}]}},
    {"name": "warn", "loop": True, "clip": {"loop": True, "tracks": [
        {"path": "", "property": "CanvasGroupAlpha", "keys": [[0, 0.35], [0.45, 1, "Smooth"], [0.9, 0.35, "Smooth"]]}]}}]}

# The score swells for a moment when it changes.
SCORE_POP_CTL = {"defaultState": "idle", "states": [
    {"name": "idle", "loop": True},
    {"name": "pop", "loop": False, "clip": {"tracks": [
        {"path": "", "property": "LocalScale", "keys": [[0, [1, 1, 1]], [0.08, [1.28, 1.28, 1], "Smooth"], [0.26, [1, 1, 1], "Smooth"]]}]}}]}

def write(path, obj):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(obj, f, ensure_ascii=False, indent=1)
        f.write("\n")

root = os.path.join("content", "Assets")
for fn in (home, game, pause, revive, over, rate, thank):
    t = fn()
    write(os.path.join(root, "VPanels", t["name"] + ".prefab"), t)
write(os.path.join(root, "VPanels", "checkpoint.controller"), CHECKPOINT_CTL)
write(os.path.join(root, "VPanels", "warning.controller"), WARNING_CTL)
write(os.path.join(root, "VPanels", "score_pop.controller"), SCORE_POP_CTL)
write(os.path.join(root, "VComponents", "block_info_component.prefab"), block_info())
