import sys
import os
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from common import *

M = "Menu"
def P(*parts): return "/".join((M,) + parts)
S = 0.0025  # metres per canvas unit on the signs

def world_label(key, w, h, size=64, color="#FFFFFF", z=-0.03, pos=(0, 0), value=None, name="Label"):
    return {"name": name, "transform": {"position": [pos[0], pos[1], z], "scale": S},
            "components": [{"type": "Canvas", "RenderMode": "WorldSpace"}, {"type": "RectLayout", "SizeDelta": [w / S, h / S]}] + text(key, size=size, color=color, value=value, wrap=False)}

def gaze(name, pos, size, kind, material="materials/menu/button.material.json", shape="Box", active=True, children=(), extra=()):
    depth = 0.05 if shape == "Box" else 0.001
    comps = [{"type": "MeshRenderer", "Shape": shape, "Size": [size[0], size[1], depth], "SharedMaterials": [material]},
             {"type": "BoxCollider", "Size": [size[0], size[1], 0.06]},
             {"type": "VRInteractiveItem"},
             {"type": "VRButton", "fields": {"type": kind}}] + list(extra)
    return {"name": name, "active": active, "transform": {"position": list(pos)}, "components": comps, "children": list(children)}

def board(name, pos, size, active=True, children=()):
    return {"name": name, "active": active, "transform": {"position": list(pos)},
            "components": [{"type": "MeshRenderer", "Shape": "Box", "Size": [size[0], size[1], 0.04], "SharedMaterials": ["materials/menu/board.material.json"]}],
            "children": list(children)}

def text_board(name, heading_key, body_key, extra=()):
    w, h = 2.4, 1.3
    words = P(name, "Canvas", "Viewport", "Words")
    canvas = {"name": "Canvas", "transform": {"position": [0, 0, -0.03], "scale": S},
              "components": [{"type": "Canvas", "RenderMode": "WorldSpace"}, {"type": "RectLayout", "SizeDelta": [w / S, h / S]}],
              "children": [
                  label("Heading", heading_key, rect((0, -20), (-80, 90), (0, 1), (1, 1), pivot=(0.5, 1)), size=64, color="#C8343A", wrap=False),
                  {"name": "Viewport", "components": [rect((0, -40), (-100, -170), (0, 0), (1, 1)), {"type": "RectMask"}],
                   "children": [{"name": "Words", "components": [rect((0, 0), (0, 900), (0, 0.5), (1, 0.5)),
                                                                  {"type": "Text", "FontSize": 44, "Color": "#26282B", "Alignment": "TopCenter", "LineSpacing": 1.12, "RaycastTarget": False},
                                                                  {"type": "LocalizationRefresh_TMP", "localizationString": body_key},
                                                                  {"type": "TextScroller", "backgroundPanel": P(name, "Canvas", "Viewport")}]}]}]}
    return board(name, (0, 1.75, 3.2), (w, h), active=False, children=[canvas] + list(extra))

levels = []
for i in range(10):
    n = f"Level{i+1}"
    path = P("LevelSelect", n)
    x = -1.0 + (i % 5) * 0.5
    y = 2.05 if i < 5 else 1.5
    face = {"name": "Face", "transform": {"position": [0, 0, -0.03], "scale": S},
            "components": [{"type": "Canvas", "RenderMode": "WorldSpace"}, {"type": "RectLayout", "SizeDelta": [0.42 / S, 0.42 / S]}],
            "children": [
                {"name": "Number", "components": [rect((0, 16), (160, 100))] + text(None, size=84, color="#FFFFFF", value=str(i + 1))},
                label("Name", MT + f"level-{i+1}", rect((0, -52), (164, 40)), size=22, color="#FFFFFF", wrap=False),
                {"name": "StarDone", "active": False, "components": [rect((-14, -14), (54, 54), (1, 1), pivot=(0.5, 0.5)), image("sprites/menu/star-full.png", raycast=False)]},
                {"name": "StarTodo", "components": [rect((-14, -14), (48, 48), (1, 1), pivot=(0.5, 0.5)), image("sprites/menu/star-empty.png", "#DDE6F0", raycast=False)]},
                {"name": "Soon", "active": False, "components": [rect((0, 6), (150, 34), (0.5, 0), pivot=(0.5, 0)), image(PANEL, "#F08A24", sliced=True, raycast=False)],
                 "children": [label("Words", MT + "soon", stretch(), size=24, color="#FFFFFF", wrap=False)]},
            ]}
    lv = gaze(n, (x, y, 3.2), (0.42, 0.42), "Level", children=[face],
              extra=[{"type": "LevelButton", "LevelIndex": i, "StarCompleted": path + "/Face/StarDone", "StarNotComleted": path + "/Face/StarTodo", "ComingMark": path + "/Face/Soon"}])
    levels.append(lv)

try_it = gaze("TryIt", (0.85, -0.85, 0), (0.7, 0.26), "Practice", material="materials/menu/button-play.material.json",
              children=[world_label(MT + "try-it", 0.66, 0.24, size=52)])

def icon_quad(name, sprite_material, pos, size, active=True):
    return {"name": name, "active": active, "transform": {"position": list(pos)},
            "components": [{"type": "MeshRenderer", "Shape": "Quad", "Size": [size, size, 0], "SharedMaterials": [sprite_material]}]}

menu_children = [
    board("Title", (0, 2.5, 3.4), (2.3, 0.62), children=[
        world_label(CT + "title", 2.2, 0.36, size=80, color="#C8343A", pos=(0, 0.09)),
        world_label(CT + "tagline", 2.2, 0.2, size=42, color="#26282B", pos=(0, -0.17), name="Tagline")]),
    gaze("Play", (0, 1.78, 3.2), (1.0, 0.4), "Play", material="materials/menu/button-play.material.json", children=[world_label(MT + "play", 0.96, 0.36, size=84)]),
    gaze("Settings", (-0.75, 1.2, 3.2), (0.9, 0.32), "Options", children=[world_label(MT + "settings", 0.86, 0.3, size=50)]),
    gaze("Information", (0.75, 1.2, 3.2), (0.9, 0.32), "Information", children=[world_label(MT + "information", 0.86, 0.3, size=50)]),
    gaze("ChangeMode", (0, 0.72, 2.6), (0.7, 0.26), "ChangeMode", material="materials/menu/frame.material.json", children=[world_label(CT + "standard", 0.66, 0.24, size=50)]),
    gaze("Back", (-1.3, 2.45, 3.2), (0.6, 0.26), "Back", material="materials/white.material.json", active=False, children=[world_label(CT + "back", 0.56, 0.24, size=50, color="#26282B")]),
    # Settings
    gaze("Sound", (-0.85, 1.8, 3.2), (0.7, 0.5), "ChangeSound", active=False,
         children=[world_label(MT + "sound", 0.66, 0.16, size=46, pos=(0, -0.15)),
                   icon_quad("On", "materials/menu/sound-on.material.json", (0, 0.07, -0.03), 0.26),
                   icon_quad("Off", "materials/menu/sound-off.material.json", (0, 0.07, -0.03), 0.26, active=False)]),
    gaze("LanguagePL", (0.25, 1.8, 3.2), (0.5, 0.37), "LanguagePolish", material="materials/menu/lang-pl-on.material.json", shape="Quad", active=False,
         children=[world_label(MT + "polish", 0.5, 0.12, size=48, pos=(0, -0.27), z=-0.01, color="#26282B")]),
    gaze("LanguageEN", (0.85, 1.8, 3.2), (0.5, 0.37), "LanguageEnglish", material="materials/menu/lang-en-off.material.json", shape="Quad", active=False,
         children=[world_label(MT + "english", 0.5, 0.12, size=48, pos=(0, -0.27), z=-0.01, color="#26282B")]),
    gaze("Tutorial", (0, 1.15, 3.2), (0.9, 0.28), "Tutorial", material="materials/menu/tutorial-pl.material.json", shape="Quad", active=False),
    text_board("InformationView", MT + "information", MT + "information-text"),
    text_board("TutorialView", MT + "tutorial", MT + "tutorial-text", extra=[try_it]),
    {"name": "LevelSelect", "active": False, "children": [
        board("Heading", (0, 2.55, 3.3), (1.6, 0.26), children=[world_label(MT + "choose-level", 1.56, 0.24, size=60, color="#26282B")]),
        board("Hint", (0, 0.98, 3.3), (1.4, 0.16), children=[world_label(MT + "look-again", 1.36, 0.14, size=36, color="#26282B")])] + levels + [
        gaze("Tutorial", (0, 1.2, 3.2), (0.9, 0.28), "Tutorial", material="materials/menu/tutorial-pl.material.json", shape="Quad")]},
    {"name": "Message", "transform": {"position": [0, 1.6, 2.4]},
     "components": [{"type": "MenuMessage", "panel": P("Message", "Panel"), "text": P("Message", "Panel", "Canvas", "Words") + "#Text",
                     "faded": [P("Message", "Panel", "Canvas") + "#Image", P("Message", "Panel", "Canvas", "Words") + "#Text"]}],
     "children": [{"name": "Panel", "active": False, "children": [
         {"name": "Canvas", "transform": {"scale": S}, "components": [{"type": "Canvas", "RenderMode": "WorldSpace", "SortingOrder": 5}, {"type": "RectLayout", "SizeDelta": [600, 110]},
                                                        image(PANEL, "#1B2A3AEE", sliced=True, raycast=False)],
          "children": [label("Words", None, stretch((-30, 0)), size=40, color="#FFFFFF")]}]}]},
]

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
    "objectSoundOn": P("Sound", "On"),
    "objectSoundOff": P("Sound", "Off"),
    "buttonBack": P("Back") + "#VRButton",
    "buttonLanguagePL": P("LanguagePL") + "#VRButton",
    "buttonLanguageEN": P("LanguageEN") + "#VRButton",
    "scrollViewTutorial": P("TutorialView"),
}

place = {"position": [10, 0, -14], "rotation": [0, -32, 0]}
scene = {"objects": [
    {"prefab": "prefabs/world-lighting.prefab.json"},
    {"prefab": "prefabs/village-crossing.prefab.json"},
    {"prefab": "prefabs/camera-rig.prefab.json", "transform": place},
    {"name": M, "transform": place, "components": [
        {"type": "MenuController", "menuType": "VR", "cameraFade": "CameraRig/MainCamera#VRCameraFade", "menuMusic": "audio/music/menu-music.ogg",
         "levelMessage": P("Message") + "#MenuMessage", "levelComingText": MT + "level-coming", "vrMenu": vr}],
     "children": menu_children},
]}

dump(scene, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "scenes", "VRMenu.scene.json"), [
    "The headset menu: signs and gaze buttons standing in the village, three metres in front of",
    "the player; resting the gaze on a button until the ring fills presses it. The same five",
    "screens as the standard menu; the \"Screen\" sign below switches to the standard menu.",
    "Written by tools/MenuScenes/make.py."])
