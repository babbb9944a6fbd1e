import sys
import os
import math
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from common import *
from players import vr_players
from settings import vr_settings

# The headset menu stands in the village in front of the player, whose eyes are 1.6 m up; straight
# ahead, where the gaze rests when a screen opens, there is a gap between signs. Signs
# are sized for the lens: a word on a button is at least 0.13 m tall at 2.5 m, about 25 pixels in
# an eye of a 1280 x 720 window. Each sign is one world-space canvas (a rounded panel, an icon and
# its word), so it looks like the standard menu's buttons; the few signs whose state the menu
# shows by swapping materials (the flags, the "how to play" sign) are textured quads.

M = "Menu"
def P(*parts): return "/".join((M,) + parts)
S = 0.0025  # metres per canvas unit on the signs
EYE = 1.6
GOLD = "#FFD447"
FOCUS = "sprites/menu/focus.sprite.json"
HOVER = 1.06
LIGHT_TEXT = "#FFFFFF"
DARK_TEXT = "#26282B"

def canvas(name, w, h, children=(), z=-0.03, components=(), active=True, order=0):
    c = {"type": "Canvas", "RenderMode": "WorldSpace"}
    if order: c["SortingOrder"] = order
    return {"name": name, "active": active, "transform": {"position": [0, 0, z], "scale": S},
            "components": [c, {"type": "RectLayout", "SizeDelta": [w / S, h / S]}] + list(components),
            "children": list(children)}

def world_label(key, w, h, size=64, color=LIGHT_TEXT, z=-0.03, pos=(0, 0), value=None, name="Label"):
    return {"name": name, "transform": {"position": [pos[0], pos[1], z], "scale": S},
            "components": [{"type": "Canvas", "RenderMode": "WorldSpace"}, {"type": "RectLayout", "SizeDelta": [w / S, h / S]}] + text(key, size=size, color=color, value=value, wrap=False)}

def shadow(w, h):
    # A darker copy of the panel a little lower: the sign stands off the view like a board.
    return {"name": "Shadow", "components": [rect((6, -10), (w / S, h / S)), image(PANEL, "#0F1A2466", sliced=True, raycast=False)]}

def frame(w, h, margin=26):
    # The yellow frame round a gazed sign (the ring shows how far it has filled); drawn at twice
    # the canvas's scale, so its band is twice as thick.
    return {"name": "Highlight", "active": False, "transform": {"scale": 2},
            "components": [rect((0, 0), ((w / S + 2 * margin) / 2, (h / S + 2 * margin) / 2)), image(FOCUS, GOLD, sliced=True, raycast=False)]}

def gaze(name, pos, size, kind, children=(), extra=(), active=True, rotation=None, highlight="Face/Highlight"):
    comps = [{"type": "BoxCollider", "Size": [size[0], size[1], 0.06]},
             {"type": "VRInteractiveItem"},
             {"type": "VRButton", "fields": {"type": kind}, "highlight": None, "hoverScale": HOVER}] + list(extra)
    obj = {"name": name, "active": active, "transform": {"position": list(pos)}, "components": comps, "children": list(children)}
    if rotation: obj["transform"]["rotation"] = [0, rotation, 0]
    return obj

def set_highlight(obj, path, grow=None):
    for c in obj["components"]:
        if c["type"] == "VRButton":
            c["highlight"] = path
            if grow: c["grow"] = grow

def sign(name, path, pos, size, color, icon, key, font, kind, text_color=LIGHT_TEXT, icon_color=LIGHT_TEXT, active=True, icon_scale=0.62, extra_face=(), children=()):
    w, h = size
    icon_px = h / S * icon_scale
    face_children = [shadow(w, h), {"name": "Panel", "components": [stretch(), image(PANEL, color, sliced=True, raycast=False)]}]
    if icon:
        face_children.append({"name": "Icon", "components": [rect((h / S * 0.28 + icon_px / 2, 0), (icon_px, icon_px), (0, 0.5)), image(icon, icon_color, raycast=False, aspect=True)]})
        # The word fills the sign from the icon's right edge to a margin.
        left = h / S * 0.28 + icon_px + 12
        face_children.append(label("Label", key, rect(((left - 34) / 2, 0), (-(left + 34), 0), (0, 0), (1, 1)), size=font, color=text_color, wrap=False))
    else:
        face_children.append(label("Label", key, stretch((-40, 0)), size=font, color=text_color, wrap=False))
    face_children += list(extra_face)
    face_children.append(frame(w, h))
    obj = gaze(name, pos, size, kind, active=active, children=[canvas("Face", w, h, face_children)] + list(children))
    # Only the face grows: the collider keeps its size, and so do headings hung on the sign.
    set_highlight(obj, path + "/Face/Highlight", grow=path + "/Face")
    return obj

def quad_sign(name, path, pos, size, material, kind, active=True, children=()):
    # A sign whose picture is its material: the menu swaps the material to show a state.
    w, h = size
    obj = gaze(name, pos, size, kind, active=active,
               children=[canvas("Glow", w, h, [frame(w, h, margin=22)], z=-0.005)] + list(children))
    obj["components"].insert(0, {"type": "MeshRenderer", "Shape": "Quad", "Size": [w, h, 0], "SharedMaterials": [material]})
    set_highlight(obj, path + "/Glow/Highlight")
    return obj

def board(name, pos, size, children=(), color="#FFFFFFF0", active=True):
    w, h = size
    return {"name": name, "active": active, "transform": {"position": list(pos)},
            "children": [canvas("Canvas", w, h, [shadow(w, h), {"name": "Panel", "components": [stretch(), image(PANEL, color, sliced=True, raycast=False)]}] + list(children))]}

def pill(name, key, pos, size, font=56):
    # A heading on a dark pill, readable over the sky and the fields.
    return board(name, pos, size, color="#1B2A3AD9", children=[label("Words", key, stretch((-30, 0)), size=font, color=LIGHT_TEXT, wrap=False)])

def text_board(name, heading_key, body_key, extra=(), bottom=50):
    top = 130
    w, h = 2.5, 1.45
    return {"name": name, "active": False, "transform": {"position": [0, 1.7, 2.9]},
            "children": [canvas("Canvas", w, h, [
                shadow(w, h),
                {"name": "Panel", "components": [stretch(), image(PANEL, "#FFFFFFF2", sliced=True, raycast=False)]},
                label("Heading", heading_key, rect((0, -22), (-80, 100), (0, 1), (1, 1), pivot=(0.5, 1)), size=76, color="#C8343A", wrap=False),
                {"name": "Viewport", "components": [rect((0, (bottom - top) / 2), (-110, -(top + bottom)), (0, 0), (1, 1)), {"type": "RectMask"}],
                 "children": [{"name": "Words", "components": [rect((0, 0), (0, 1200), (0, 0.5), (1, 0.5)),
                                                                {"type": "Text", "Font": BOLD, "FontSize": 50, "Color": DARK_TEXT, "Alignment": "TopCenter", "LineSpacing": 1.12, "RaycastTarget": False},
                                                                {"type": "LocalizationRefresh_TMP", "localizationString": body_key},
                                                                {"type": "TextScroller", "backgroundPanel": P(name, "Canvas", "Viewport")}]}]}])] + list(extra)}

# The level cards stand on an arc round the player, each turned to face the eyes.
ARC = 2.8
CARD = (0.56, 0.52)
levels = []
for i in range(10):
    n = f"Level{i+1}"
    path = P("LevelSelect", n)
    angle = (i % 5 - 2) * 13
    x, z = ARC * math.sin(math.radians(angle)), ARC * math.cos(math.radians(angle))
    y = 1.98 if i < 5 else 1.32
    w, h = CARD
    face = canvas("Face", w, h, [
        shadow(w, h),
        {"name": "Panel", "components": [stretch(), image(PANEL, "#FFFFFF", sliced=True, raycast=False)]},
        {"name": "Number", "components": [rect((0, 36), (200, 120))] + text(None, size=100, color="#2F7FD0", value=str(i + 1))},
        label("Name", MT + f"level-{i+1}", rect((0, -34), (220, 44)), size=32, color=DARK_TEXT, wrap=False),
        # The star sits on the card's corner, half over its edge, large enough to tell from the next row.
        # on a round white badge, so the empty star reads against the sky as well as the card.
        {"name": "Badge", "components": [rect((-10, -10), (104, 104), (1, 1), pivot=(0.5, 0.5)), image("sprites/dot.png", "#FFFFFF", raycast=False)]},
        {"name": "StarDone", "active": False, "components": [rect((-10, -8), (92, 92), (1, 1), pivot=(0.5, 0.5)), image("sprites/menu/star-full.png", raycast=False)]},
        {"name": "StarTodo", "components": [rect((-10, -8), (84, 84), (1, 1), pivot=(0.5, 0.5)), image("sprites/menu/star-empty.png", "#6B7785", raycast=False)]},
        {"name": "Soon", "active": False, "components": [rect((0, 6), (200, 40), (0.5, 0), pivot=(0.5, 0)), image(PANEL, "#F08A24", sliced=True, raycast=False)],
         "children": [label("Words", MT + "soon", stretch(), size=30, color=LIGHT_TEXT, wrap=False)]},
        frame(w, h, margin=22),
    ])
    lv = gaze(n, (x, y, z), CARD, "Level", rotation=angle, children=[face],
              extra=[{"type": "LevelButton", "LevelIndex": i, "StarCompleted": path + "/Face/StarDone", "StarNotComleted": path + "/Face/StarTodo", "ComingMark": path + "/Face/Soon"}])
    set_highlight(lv, path + "/Face/Highlight", grow=path + "/Face")
    levels.append(lv)

# Well in front of the board: world canvases are drawn far to near by their centres.
try_it = sign("TryIt", P("TutorialView", "TryIt"), (0.72, -0.64, -0.3), (1.05, 0.3), "#F08A24", "sprites/menu/play.png", MT + "try-it", 50, "Practice")

title = board("Title", (0, 2.64, 3.0), (2.9, 0.74), children=[
    {"name": "Lights", "components": [rect((90, 0), (190, 190), (0, 0.5)), image(PANEL, "#26282B", sliced=True, raycast=False)],
     "children": [{"name": "Left", "components": [rect((-38, 0), (62, 62)), image("sprites/dot.png", "#E8333A", raycast=False)]},
                  {"name": "Right", "components": [rect((38, 0), (62, 62)), image("sprites/dot.png", "#7A3034", raycast=False)]}]},
    label("Name", CT + "title", rect((100, 36), (-260, 150), (0, 0.5), (1, 0.5)), size=80, color="#C8343A", wrap=False),
    label("Tagline", CT + "tagline", rect((100, -80), (-260, 70), (0, 0.5), (1, 0.5)), size=48, color=DARK_TEXT, bold=False, wrap=False)])

sound_face = [
    {"name": "On", "components": [rect((0, 40), (190, 190)), image("sprites/menu/sound-on.png", LIGHT_TEXT, raycast=False, aspect=True)]},
    {"name": "Off", "active": False, "components": [rect((0, 40), (190, 190)), image("sprites/menu/sound-off.png", "#FFE3E3", raycast=False, aspect=True)]},
]
# The settings screen's headings hang on the sound sign, which is shown with the screen.
sound = sign("Sound", P("Sound"), (-0.9, 1.68, 2.6), (0.8, 0.78), "#2F7FD0", None, MT + "sound", 58, "ChangeSound", active=False, extra_face=sound_face,
             children=[pill("Heading", MT + "settings", (0.9, 0.86, 0.1), (1.1, 0.24), font=64),
                       pill("Language", MT + "language", (1.43, 0.56, -0.01), (0.8, 0.18), font=56)])
# The sound sign's word sits under its picture.
for child in sound["children"][0]["children"]:
    if child["name"] == "Label": child["components"][0] = rect((0, 30), (0, 80), (0, 0), (1, 0), pivot=(0.5, 0))

def flag(name, kind, pos, material, word_key, extra=()):
    return quad_sign(name, P(name), pos, (0.58, 0.43), material, kind, active=False,
                     children=[board("Word", (0, -0.33, -0.01), (0.56, 0.15), children=[label("Words", word_key, stretch(), size=50, color=DARK_TEXT, wrap=False)])] + list(extra))

# The two signs that leave a screen or the headset rest longer than the others; "Screen" stands
# well below the view (40 degrees down, as a level's headset signs do), tilted to face the eyes,
# so a look round the village does not switch the presentation.
REST_LONG = 3
change_mode = sign("ChangeMode", P("ChangeMode"), (0, 0.1, 1.8), (0.9, 0.3), "#6A4FB8", "sprites/menu/headset.png", CT + "standard", 56, "ChangeMode")
change_mode["transform"]["rotation"] = [40, 0, 0]
back = sign("Back", P("Back"), (-1.45, 2.45, 2.6), (0.86, 0.34), "#FFFFFF", "sprites/menu/back.png", CT + "back", 56, "Back", text_color=DARK_TEXT, icon_color=DARK_TEXT, active=False)
for s_ in (change_mode, back):
    for c in s_["components"]:
        if c["type"] == "VRButton": c["restSeconds"] = REST_LONG

# Offered first to a player who has completed nothing and not tried it: an orange card at the
# left end of the arc, between the two rows of levels.
pw, ph = CARD
practice_angle = -3 * 13
practice = gaze("Practice", (ARC * math.sin(math.radians(practice_angle)), 1.65, ARC * math.cos(math.radians(practice_angle))), CARD, "Practice",
                rotation=practice_angle, active=False, children=[canvas("Face", pw, ph, [
                    shadow(pw, ph),
                    {"name": "Panel", "components": [stretch(), image(PANEL, "#F08A24", sliced=True, raycast=False)]},
                    {"name": "Icon", "components": [rect((0, 40), (110, 110)), image("sprites/menu/play.png", LIGHT_TEXT, raycast=False, aspect=True)]},
                    label("Name", MT + "practice", rect((0, -40), (220, 50)), size=38, color=LIGHT_TEXT, wrap=False),
                    {"name": "StartHere", "components": [rect((0, 10), (200, 44), (0.5, 1), pivot=(0.5, 0)), image(PANEL, GOLD, sliced=True, raycast=False)],
                     "children": [label("Words", MT + "start-here", stretch(), size=30, color=DARK_TEXT, wrap=False)]},
                    frame(pw, ph, margin=22)])])
set_highlight(practice, P("LevelSelect", "Practice") + "/Face/Highlight", grow=P("LevelSelect", "Practice") + "/Face")

menu_children = [
    title,
    sign("Play", P("Play"), (0, 1.91, 2.6), (1.3, 0.5), "#2EAD5B", "sprites/menu/play.png", MT + "play", 108, "Play"),
    sign("Settings", P("Settings"), (-0.72, 1.24, 2.6), (1.34, 0.4), "#2F7FD0", "sprites/menu/gear.png", MT + "settings", 54, "Options"),
    sign("Information", P("Information"), (0.72, 1.24, 2.6), (1.34, 0.4), "#2F7FD0", "sprites/menu/info.png", MT + "information", 54, "Information"),
    change_mode,
    back,
    # Settings
    sound,
    flag("LanguagePL", "LanguagePolish", (0.2, 1.86, 2.6), "materials/menu/lang-pl-on.material.json", MT + "polish"),
    flag("LanguageEN", "LanguageEnglish", (0.86, 1.86, 2.6), "materials/menu/lang-en-off.material.json", MT + "english"),
    quad_sign("Tutorial", P("Tutorial"), (0.5, 1.14, 2.6), (1.06, 0.33), "materials/menu/tutorial-pl.material.json", "Tutorial", active=False),
    vr_settings(P, sign, board, pill, world_label),
    text_board("InformationView", MT + "information", MT + "information-text"),
    text_board("TutorialView", MT + "tutorial", MT + "tutorial-text", extra=[try_it], bottom=150),
    {"name": "LevelSelect", "active": False, "children": [
        pill("Heading", MT + "choose-level", (0, 2.47, 2.9), (1.8, 0.24), font=64),
        pill("Hint", MT + "look-again", (-0.42, 0.9, 2.7), (1.7, 0.16), font=36)] + levels + [
        # Beside the "Screen" sign below, which every screen shows.
        quad_sign("Tutorial", P("LevelSelect", "Tutorial"), (0.98, 0.86, 2.6), (0.9, 0.28), "materials/menu/tutorial-pl.material.json", "Tutorial"),
        practice]},
    {"name": "Message", "transform": {"position": [0, 0.84, 2.2]},
     "components": [{"type": "MenuMessage", "panel": P("Message", "Panel"), "text": P("Message", "Panel", "Canvas", "Words") + "#Text",
                     "faded": [P("Message", "Panel", "Canvas") + "#Image", P("Message", "Panel", "Canvas", "Words") + "#Text"]}],
     "children": [{"name": "Panel", "active": False, "children": [
         {"name": "Canvas", "transform": {"scale": S}, "components": [{"type": "Canvas", "RenderMode": "WorldSpace", "SortingOrder": 5}, {"type": "RectLayout", "SizeDelta": [720, 150]},
                                                        image(PANEL, "#1B2A3AEE", sliced=True, raycast=False)],
          "children": [label("Words", None, stretch((-40, 0)), size=44, color=LIGHT_TEXT)]}]}]},
]

menu_children.append(vr_players(P, sign, pill, board))

vr = {
    "imageTrivol": P("Title"),
    "sectionLevelSelect": P("LevelSelect"),
    "scrollViewInformation": P("InformationView"),
    "buttonPlay": P("Play") + "#VRButton",
    "buttonSettings": P("Settings") + "#VRButton",
    "buttonInformation": P("Information") + "#VRButton",
    "buttonChangeMode": P("ChangeMode") + "#VRButton",
    "buttonsLevels": [P("LevelSelect", f"Level{i+1}") + "#VRButton" for i in range(10)],
    "buttonTutorial": P("Tutorial") + "#VRButton",
    "buttonTutorialInLevelSelect": P("LevelSelect", "Tutorial") + "#VRButton",
    "buttonSettingsSound": P("Sound") + "#VRButton",
    "objectSoundOn": P("Sound", "Face", "On"),
    "objectSoundOff": P("Sound", "Face", "Off"),
    "buttonBack": P("Back") + "#VRButton",
    "buttonLanguagePL": P("LanguagePL") + "#VRButton",
    "buttonLanguageEN": P("LanguageEN") + "#VRButton",
    "scrollViewTutorial": P("TutorialView"),
    "settingsOptions": P("Options"),
}

place = {"position": [10, 0, -14], "rotation": [0, -32, 0]}
scene = {"objects": [
    {"prefab": "prefabs/world-lighting.prefab.json"},
    {"prefab": "prefabs/village-crossing.prefab.json"},
    {"prefab": "prefabs/camera-rig.prefab.json", "transform": place},
    {"name": M, "transform": place, "components": [
        {"type": "MenuController", "menuType": "VR", "cameraFade": "CameraRig/MainCamera#VRCameraFade", "menuMusic": "audio/music/menu-music.ogg",
         "levelMessage": P("Message") + "#MenuMessage", "levelComingText": MT + "level-coming", "saveFailedText": "localization/level.texts.json#save-failed",
         "practiceOffer": P("LevelSelect", "Practice"), "vrMenu": vr}],
     "children": menu_children},
]}

dump(scene, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "scenes", "VRMenu.scene.json"), [
    "The headset menu: signs and gaze buttons standing in the village, two and a half metres in",
    "front of the player; resting the gaze on a sign until the ring fills presses it, and the gazed",
    "sign grows a little inside a yellow frame. The same five screens as the standard menu; the",
    "\"Screen\" sign below switches to the standard menu. Written by tools/MenuScenes/make.py."])
