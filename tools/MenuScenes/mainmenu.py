import sys
import os
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from common import *
from players import standard_players
from settings import standard_settings

M = "Menu"
def P(*parts): return "/".join((M,) + parts)

def icon_label_button(name, pos, size, color, icon, key, method, arg=None, icon_size=72, font=38, text_color="#FFFFFF", icon_color="#FFFFFF", active=True, extra_children=(), anchor=(0.5,0.5), pivot=None):
    path = P(name)
    obj = {"name": name, "active": active, "components": [rect(pos, size, anchor, pivot=pivot), image(PANEL, color, sliced=True), button(path, method, arg), pop()],
           "children": [
               {"name": "Icon", "components": [rect((28 + icon_size/2, 0), (icon_size, icon_size), (0, 0.5)), image(icon, icon_color, raycast=False, aspect=True)]},
               label("Label", key, rect((icon_size/2 + 14, 0), (-(icon_size + 48), 0), (0,0), (1,1)), size=font, color=text_color, wrap=False),
           ] + list(extra_children)}
    return obj

def heading(key, pos, anchor=(0.5,0.5), size=44, color="#FFFFFF", width=900):
    return {"name": "Heading", "components": [rect(pos, (width, 70), anchor)] + text(key, size=size, color=color)}

def shadowed_heading(key, pos, anchor=(0.5,0.5)):
    # A title on a dark pill, readable over the sky and the fields.
    return {"name": "Heading", "components": [rect(pos, (560, 76), anchor), image(PANEL, "#1B2A3ACC", sliced=True, raycast=False)],
            "children": [label("Words", key, stretch(), size=42, color="#FFFFFF", wrap=False)]}

def fitted_label(name, key, r, size):
    obj = label(name, key, r, size=size)
    obj["components"][1].update({"BestFit": True, "MinFontSize": 16, "BalanceLines": True})
    return obj

def pill_label(name, key, pos, width):
    return {"name": name, "components": [rect(pos, (width, 48)), image(PANEL, "#FFFFFFE6", sliced=True, raycast=False)],
            "children": [label("Words", key, stretch(), size=28, wrap=False)]}

level_x = [-340, -170, 0, 170, 340]
level_y = [80, -100]
levels = []
for i in range(10):
    n = f"Level{i+1}"
    path = P("LevelSelect", n)
    levels.append({
        "name": n, "transform": {"scale": 1.2},
        "components": [rect((level_x[i % 5], level_y[i // 5]), (128, 128)), image(PANEL, "#FFFFFF", sliced=True), button(path, "OnLevelItemClick", i),
                       {"type": "LevelButton", "LevelIndex": i, "StarCompleted": path + "/StarDone", "StarNotComleted": path + "/StarTodo", "ComingMark": path + "/Soon"}],
        "children": [
            {"name": "Number", "components": [rect((0, 22), (120, 64))] + text(None, size=54, color="#2F7FD0", value=str(i + 1))},
            label("Name", MT + f"level-{i+1}", rect((0, -20), (124, 28)), size=17, color="#26282B", wrap=False),
            {"name": "StarDone", "active": False, "components": [rect((-6, -6), (44, 44), (1, 1), pivot=(0.5, 0.5)), image("sprites/menu/star-full.png", raycast=False)]},
            {"name": "StarTodo", "components": [rect((-6, -6), (40, 40), (1, 1), pivot=(0.5, 0.5)), image("sprites/menu/star-empty.png", "#9AA4B0", raycast=False)]},
            {"name": "Soon", "active": False, "components": [rect((0, 5), (112, 24), (0.5, 0), pivot=(0.5, 0)), image(PANEL, "#F08A24", sliced=True, raycast=False)],
             "children": [label("Words", MT + "soon", stretch(), size=16, color="#FFFFFF", wrap=False)]},
        ]})

def text_view(name, heading_key, body_key, extra=()):
    words = P(name, "Viewport", "Words")
    return {"name": name, "active": False,
            "components": [rect((0, 0), (960, 476)), image(PANEL, "#FFFFFFEE", sliced=True),
                           {"type": "ScrollView", "Content": words, "Viewport": P(name, "Viewport"), "Horizontal": False, "Vertical": True}],
            "children": [
                label("Heading", heading_key, rect((0, -14), (-60, 64), (0, 1), (1, 1), pivot=(0.5, 1)), size=44, color="#C8343A", wrap=False),
                {"name": "Viewport", "components": [rect((0, -10 if extra else 10), (-70, -210 if extra else -140), (0, 0), (1, 1)), {"type": "RectMask"}, image(None, "#FFFFFF00")],
                 "children": [{"name": "Words", "components": [rect((0, 0), (0, 600), (0, 0.5), (1, 0.5)),
                                                                {"type": "Text", "FontSize": 31, "Color": "#26282B", "Alignment": "TopCenter", "LineSpacing": 1.15, "RaycastTarget": False},
                                                                {"type": "LocalizationRefresh_TMP", "localizationString": body_key},
                                                                {"type": "TextScroller", "backgroundPanel": P(name, "Viewport")}]}]},
            ] + list(extra)}

try_it = icon_label_button("TryIt", (0, 22), (300, 88), "#F08A24", "sprites/menu/play.png", MT + "try-it", "OnPracticeClick", icon_size=52, font=36, anchor=(0.5, 0), pivot=(0.5, 0))
try_it["components"][2]["TargetGraphic"] = P("TutorialView", "TryIt") + "#Image"
try_it["components"] = [c for c in try_it["components"] if c["type"] != "ClipPlayer"]

sound_path = P("Sound")
menu_children = [
    {"name": "Title", "components": [rect((0, -30), (960, 196), (0.5, 1), pivot=(0.5, 1)), image(PANEL, "#FFFFFFEE", sliced=True, raycast=False), pop()],
     "children": [
         {"name": "Lights", "components": [rect((84, 0), (96, 96), (0, 0.5)), image(PANEL, "#26282B", sliced=True, raycast=False)],
          "children": [{"name": "Left", "components": [rect((-18, 0), (30, 30)), image("sprites/dot.png", "#E8333A", raycast=False)]},
                       {"name": "Right", "components": [rect((18, 0), (30, 30)), image("sprites/dot.png", "#7A3034", raycast=False)]}]},
         label("Name", CT + "title", rect((60, 26), (-150, 100), (0, 0.5), (1, 0.5)), size=66, color="#C8343A", wrap=False),
         label("Tagline", CT + "tagline", rect((60, -52), (-150, 50), (0, 0.5), (1, 0.5)), size=32, color="#26282B", bold=False, wrap=False),
     ]},
    icon_label_button("Play", (0, -30), (400, 136), "#2EAD5B", "sprites/menu/play.png", MT + "play", "OnPlayClick", icon_size=86, font=60),
    icon_label_button("Settings", (-215, -200), (330, 100), "#2F7FD0", "sprites/menu/gear.png", MT + "settings", "OnSettingClick", icon_size=64, font=36),
    icon_label_button("Information", (215, -200), (330, 100), "#2F7FD0", "sprites/menu/info.png", MT + "information", "OnInformationClick", icon_size=64, font=36),
    icon_label_button("Headset", (-24, 24), (290, 86), "#6A4FB8", "sprites/menu/headset.png", CT + "headset", "OnSettingsVRModeClick", icon_size=70, font=34, anchor=(1, 0), pivot=(1, 0)),
    # Home only, bottom left across from the headset switch: ends the game (Escape on Home sends
    # the window to the back instead).
    {"name": "Quit", "active": False, "components": [rect((24, 24), (220, 86), (0, 0), pivot=(0, 0)), image(PANEL, "#FFFFFF", sliced=True), button(P("Quit"), "OnQuitClick"), pop()],
     "children": [label("Label", MT + "quit", stretch((-24, 0)), size=36, color="#26282B", wrap=False)]},
    icon_label_button("Back", (24, -24), (220, 86), "#FFFFFF", "sprites/menu/back.png", CT + "back", "OnBackAction", icon_size=56, font=36, text_color="#26282B", icon_color="#26282B", active=False, anchor=(0, 1), pivot=(0, 1)),
    # Settings: the sound toggle, the two languages, the tutorial.
    # The left half: sound, the two languages and "how to play"; the right half is Options below.
    {"name": "Sound", "active": False, "components": [rect((-480, 95), (190, 190)), image(PANEL, "#FFFFFF", sliced=True), button(sound_path, "OnSettingsSoundClick"), pop()],
     "children": [
         {"name": "Icon", "components": [rect((0, 22), (104, 104)), image("sprites/menu/sound-on.png", "#2F7FD0", raycast=False, aspect=True)]},
         label("Label", MT + "sound", rect((0, -64), (180, 44)), size=32, wrap=False),
         shadowed_heading(MT + "settings", (480, 195)),
     ]},
    {"name": "LanguagePL", "active": False, "components": [rect((-275, 120), (150, 111)), image("sprites/menu/lang-pl-on.png"), button(P("LanguagePL"), "OnLanguageChangeClick", 0), pop()],
     "children": [pill_label("Label", MT + "polish", (0, -84), 156),
                  {"name": "Language", "components": [rect((87, 86), (300, 52)), image(PANEL, "#1B2A3ACC", sliced=True, raycast=False)],
                   "children": [label("Words", MT + "language", stretch(), size=30, color="#FFFFFF", wrap=False)]}]},
    {"name": "LanguageEN", "active": False, "components": [rect((-101, 120), (150, 111)), image("sprites/menu/lang-en-off.png"), button(P("LanguageEN"), "OnLanguageChangeClick", 1), pop()],
     "children": [pill_label("Label", MT + "english", (0, -84), 156)]},
    {"name": "Tutorial", "active": False, "components": [rect((-330, -75), (360, 112)), image("sprites/menu/tutorial-pl.png"), button(P("Tutorial"), "OnTutorialClick"), pop()]},
    standard_settings(P),
    text_view("InformationView", MT + "information", MT + "information-text"),
    text_view("TutorialView", MT + "tutorial", MT + "tutorial-text", extra=[try_it]),
    {"name": "LevelSelect", "active": False, "components": [stretch()],
     "children": [shadowed_heading(MT + "choose-level", (0, -56), (0.5, 1))] + levels + [
         {"name": "Tutorial", "components": [rect((0, 30), (360, 112), (0.5, 0), pivot=(0.5, 0)), image("sprites/menu/tutorial-pl.png"), button(P("LevelSelect", "Tutorial"), "OnTutorialClick")]},
         # Offered first to a player who has completed nothing and not tried it: one click starts it.
         {"name": "Practice", "active": False, "transform": {"scale": 1.2},
          "components": [rect((-520, -10), (128, 128)), image(PANEL, "#F08A24", sliced=True), button(P("LevelSelect", "Practice"), "OnPracticeClick")],
          "children": [
              {"name": "Icon", "components": [rect((0, 20), (56, 56)), image("sprites/menu/play.png", "#FFFFFF", raycast=False, aspect=True)]},
              label("Name", MT + "practice", rect((0, -26), (124, 28)), size=19, color="#FFFFFF", wrap=False),
              {"name": "StartHere", "components": [rect((0, 6), (120, 26), (0.5, 1), pivot=(0.5, 0)), image(PANEL, "#FFD447", sliced=True, raycast=False)],
               "children": [label("Words", MT + "start-here", stretch(), size=16, color="#26282B", wrap=False)]}]}]},
    {"name": "Shadow", "active": False, "components": [stretch(), image(None, "#0A1420B8"), button(P("Shadow"), "OnLevelSelectionShadowClick")],
     "children": [{"name": "Hint", "components": [rect((0, 40), (760, 70), (0.5, 0), pivot=(0.5, 0)), image(PANEL, "#FFD447", sliced=True, raycast=False)],
                   "children": [label("Words", MT + "tap-again", stretch(), size=32, wrap=False)]}]},
    {"name": "Message", "components": [stretch(), {"type": "MenuMessage", "panel": P("Message", "Panel"), "text": P("Message", "Panel", "Words") + "#Text",
                                                     "faded": [P("Message", "Panel") + "#Image", P("Message", "Panel", "Words") + "#Text"]}],
     "children": [{"name": "Panel", "active": False, "components": [rect((0, -104), (820, 84), (0.5, 1), pivot=(0.5, 1)), image(PANEL, "#1B2A3AEE", sliced=True, raycast=False)],
                   "children": [label("Words", None, stretch((-40, 0)), size=30, color="#FFFFFF")]}]},
    # Between the Quit button (left) and the headset switch (right), covering neither: the ribbon
    # keeps 12 units from each, and in a narrow window its words shrink and take two lines.
    {"name": "Intro", "components": [stretch(), {"type": "IntroController"}, {"type": "ClipPlayer", "Clip": "animations/menu-intro.clip.json", "UseUnscaledTime": True}],
     "children": [{"name": "Ribbon", "transform": {"scale": [0, 0, 1]}, "components": [rect((-35, 24), (-582, 70), (0, 0), (1, 0), pivot=(0.5, 0)), image(PANEL, "#FFD447", sliced=True, raycast=False)],
                   "children": [fitted_label("Words", MT + "hello", stretch((-30, -8)), size=26)]}]},
    {"name": "Focus", "active": False, "components": [rect((0, 0), (100, 100)), image("sprites/menu/focus.sprite.json", "#FFD447", sliced=True, raycast=False)]},
]

# The players' screens lie over every other screen, under the focus frame.
menu_children[-1:-1] = standard_players(P)

std = {
    "introController": P("Intro") + "#IntroController",
    "sectionLevelSelect": P("LevelSelect"),
    "levelSelectionShadow": P("Shadow"),
    "imageTrivol": P("Title"),
    "buttonPlay": P("Play") + "#Button",
    "buttonSettings": P("Settings") + "#Button",
    "buttonInformation": P("Information") + "#Button",
    "buttonSettingsSound": P("Sound") + "#Button",
    "buttonLanguagePL": P("LanguagePL") + "#Button",
    "buttonLanguageEN": P("LanguageEN") + "#Button",
    "buttonTutorial": P("Tutorial") + "#Button",
    "buttonTutorialInLevelSelect": P("LevelSelect", "Tutorial") + "#Button",
    "imageSoundToggleGraphic": P("Sound", "Icon") + "#Image",
    "buttonBack": P("Back") + "#Button",
    "buttonsLevels": [P("LevelSelect", f"Level{i+1}") + "#Button" for i in range(10)],
    "buttonQuit": P("Quit") + "#Button",
    "settingsOptions": P("Options"),
    "scrollViewInformation": P("InformationView") + "#ScrollView",
    "scrollViewTutorial": P("TutorialView") + "#ScrollView",
}

scene = {"objects": [
    {"prefab": "prefabs/world-lighting.prefab.json"},
    {"prefab": "prefabs/village-crossing.prefab.json"},
    {"name": "MainCamera", "tag": "MainCamera", "transform": {"position": [10, 3.5, -14], "rotation": [8, -32, 0]},
     "components": [{"type": "RenderCamera", "FieldOfView": 55, "NearClip": 0.1, "FarClip": 600}, {"type": "StereoRig"}, {"type": "HeadTracker"},
                    {"type": "VRCameraFade", "m_FadeImage": "MainCamera/FadeCanvas/Fade#Image", "m_FadeColor": "#000000FF", "m_FadeDuration": 0.5, "m_FadeInOnStart": True}],
     "children": [{"name": "FadeCanvas", "components": [{"type": "Canvas", "RenderMode": "ScreenSpace", "SortingOrder": 30}],
                   "children": [{"name": "Fade", "components": [stretch(), image(None, "#00000000", raycast=False)]}]}]},
    {"name": M, "components": [
        {"type": "Canvas", "RenderMode": "ScreenSpace", "SortingOrder": 2},
        {"type": "MenuController", "menuType": "Standard", "cameraFade": "MainCamera#VRCameraFade", "menuMusic": "audio/music/menu-music.ogg",
         "levelMessage": P("Message") + "#MenuMessage", "levelComingText": MT + "level-coming", "saveFailedText": "localization/level.texts.json#save-failed",
         "practiceOffer": P("LevelSelect", "Practice"), "stdMenu": std},
        {"type": "MenuFocusNavigator", "frame": P("Focus") + "#RectLayout", "skip": [P("Shadow")]},
    ], "children": menu_children},
]}

dump(scene, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "scenes", "MainMenu.scene.json"), [
    "The standard menu: a flat interface over the village crossing, steered by mouse, touch,",
    "keyboard or gamepad. Its five screens are shown and hidden by the menu controller; the",
    "headset switch (bottom right) and the notes stay. Written by tools/MenuScenes/make.py."])
