# The settings screen's ring, subtitles, captions and turning, each with a line saying what it
# does; driven by their SettingsScreen component (ui/SettingsScreen.cs), shown with the screen.
from common import *
from players import call, press

ROWS = [("FillTime", "fill-time", "OnFillTimeStep"), ("SubtitleSize", "subtitle-size", "OnSubtitleSizeStep"),
        ("Captions", "captions", "OnCaptionsClick"), ("SnapTurn", "snap-turn", "OnSnapTurnClick")]
ON, OFF = "#2EAD5B", "#6B7B8C"

def screen_fields(value, panel):
    return {"type": "SettingsScreen",
            "fillTimeValue": value("FillTime"), "subtitleSizeValue": value("SubtitleSize"),
            "captionsValue": value("Captions"), "snapTurnValue": value("SnapTurn"),
            "captionsPanel": panel("Captions"), "snapTurnPanel": panel("SnapTurn"),
            "onText": MT + "on", "offText": MT + "off", "saveFailedText": MT + "setting-not-saved",
            "onColour": ON, "offColour": OFF}

def standard_settings(P):
    # The right half of the screen: four rows under the heading, clear of the headset switch.
    target = P("Options") + "#SettingsScreen"
    rows = []
    for i, (name, key, method) in enumerate(ROWS):
        row = ("Options", name)
        def btn(bname, word, pos, size, colour, arg=None, font=40):
            path = P(*row, bname)
            return {"name": bname, "components": [rect(pos, size, (1, 1)), image(PANEL, colour, sliced=True), press(path, target, method, arg)],
                    "children": [label("Words", None, stretch((-10, 0)), size=font, color="#FFFFFF", wrap=False, value=word)]}
        if method.endswith("Step"):
            # The font has no minus sign; the en dash is as wide as the plus.
            controls = [btn("Less", "–", (-226, -34), (60, 52), "#2F7FD0", -1),
                        label("Value", None, rect((-138, -34), (112, 52), (1, 1)), size=28, color="#1B2A3A", wrap=False),
                        btn("More", "+", (-50, -34), (60, 52), "#2F7FD0", 1)]
        else:
            controls = [btn("Toggle", None, (-110, -34), (190, 52), OFF, font=26)]
            controls[0]["children"][0]["components"][1].pop("Value", None)
        rows.append({"name": name, "components": [rect((300, 190 - i * 125), (600, 115)), image(PANEL, "#FFFFFFEE", sliced=True, raycast=False)],
                     "children": [label("Name", MT + key, rect((20, -8), (320, 52), (0, 1), pivot=(0, 1)), size=28, color="#26282B", align="MiddleLeft", wrap=False),
                                  label("Line", MT + key + "-line", rect((0, -60), (-40, 48), (0, 1), (1, 1), pivot=(0.5, 1)), size=21, color="#26282B", align="MiddleLeft", bold=False)]
                                 + controls})
    value = lambda n: P("Options", n, "Value") + "#Text" if n in ("FillTime", "SubtitleSize") else P("Options", n, "Toggle", "Words") + "#Text"
    panel = lambda n: P("Options", n, "Toggle") + "#Image"
    fields = screen_fields(value, panel)
    fields["message"] = P("Message") + "#MenuMessage"
    flashes = {"name": "Flashes", "components": [rect((-330, -205), (520, 76)), image(PANEL, "#1B2A3AD9", sliced=True, raycast=False)],
               "children": [label("Words", MT + "flashes", stretch((-36, -8)), size=22, color="#FFFFFF", bold=False)]}
    return {"name": "Options", "active": False, "components": [stretch(), fields], "children": rows + [flashes]}

def vr_settings(P, sign, board, pill, world_text):
    # To the right of the sound and language signs, on a wall turned to face the eyes: each row a
    # board with the setting's name and line, then its signs, large enough to rest the gaze on.
    import math
    target = P("Options") + "#SettingsScreen"
    yaw = 55
    place = [round(2.6 * math.sin(math.radians(yaw)), 3), 0, round(2.6 * math.cos(math.radians(yaw)), 3)]
    children = []
    for i, (name, key, method) in enumerate(ROWS):
        y = round(2.4 - i * 0.46, 2)
        row = board(name, (-0.58, y, 0), (1.4, 0.42), children=[
            label("Name", MT + key, rect((0, -8), (-50, 64), (0, 1), (1, 1), pivot=(0.5, 1)), size=46, color="#26282B", align="MiddleLeft", wrap=False),
            label("Line", MT + key + "-line", rect((0, -72), (-50, 86), (0, 1), (1, 1), pivot=(0.5, 1)), size=30, color="#26282B", align="MiddleLeft", bold=False)])
        children.append(row)
        def gaze_sign(sname, pos, size, colour, word, arg=None, font=72):
            path = P("Options", sname)
            s = sign(sname, path, pos, size, colour, None, None, font, "Call")
            s["components"].append({"type": "GazeCall", "onSelect": [call(target, method, arg)]})
            if word is not None:
                face = next(c for c in s["children"] if c["name"] == "Face")
                words = next(c for c in face["children"] if c["name"] == "Label")
                next(c for c in words["components"] if c["type"] == "Text")["Value"] = word
            return s
        if method.endswith("Step"):
            children += [gaze_sign(name + "Less", (0.38, y, 0), (0.3, 0.3), "#2F7FD0", "–", -1),
                         board(name + "Value", (0.74, y, 0), (0.36, 0.3), children=[label("Words", None, stretch(), size=56, color="#1B2A3A", wrap=False)]),
                         gaze_sign(name + "More", (1.1, y, 0), (0.3, 0.3), "#2F7FD0", "+", 1)]
        else:
            children.append(gaze_sign(name + "Toggle", (0.74, y, 0), (0.9, 0.3), OFF, None, font=50))
    children.append(board("Flashes", (0.0, 0.64, 0), (2.5, 0.24), color="#1B2A3AD9",
                          children=[label("Words", MT + "flashes", stretch((-40, -10)), size=38, color="#FFFFFF", bold=False)]))
    value = lambda n: (P("Options", n + "Value", "Canvas", "Words") if n in ("FillTime", "SubtitleSize") else P("Options", n + "Toggle", "Face", "Label")) + "#Text"
    panel = lambda n: P("Options", n + "Toggle", "Face", "Panel") + "#Image"
    fields = screen_fields(value, panel)
    fields["message"] = P("Message") + "#MenuMessage"
    return {"name": "Options", "active": False, "transform": {"position": place, "rotation": [0, yaw, 0]}, "components": [fields], "children": children}
