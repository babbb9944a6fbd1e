# The players' screens of the standard menu: "Who is playing?", "Add a player" and the
# teacher's view, laid over the menu and driven by their own components (ui/players/).
from common import *

PT = "localization/players.texts.json#"
SLOTS = 12

def call(target, method, argument=None):
    c = {"target": target, "method": method}
    if argument is not None: c["argument"] = argument
    return c

def press(path, target, method, argument=None):
    return {"type": "Button", "TargetGraphic": path + "#Image", "OnClick": [call(target, method, argument)], "HighlightedColor": "#FFF4D0", "PressedColor": "#C8C8C8"}

def flat_button(P, parent, name, key, pos, size, colour, target, method, argument=None, text_colour="#FFFFFF", anchor=(0.5, 0.5), pivot=None, font=34):
    path = P(*parent, name)
    return {"name": name, "components": [rect(pos, size, anchor, pivot=pivot), image(PANEL, colour, sliced=True), press(path, target, method, argument)],
            "children": [label("Words", key, stretch((-24, 0)), size=font, color=text_colour, wrap=False)]}

def fitted(size, colour):
    # A long name shrinks to fit its board instead of running over it.
    t = text(None, size=size, color=colour, wrap=False)
    t[0]["BestFit"] = True
    t[0]["MinFontSize"] = 16
    return t

def backdrop():
    # Covers the menu, and takes the clicks meant for it.
    return {"type": "Image", "Color": "#15293DFF"}

def message(P, parent):
    root = P(*parent, "Message")
    return {"name": "Message", "components": [stretch(), {"type": "MenuMessage", "panel": root + "/Panel", "text": root + "/Panel/Words#Text", "faded": [root + "/Panel#Image", root + "/Panel/Words#Text"]}],
            "children": [{"name": "Panel", "active": False, "components": [rect((0, 130), (900, 76), (0.5, 0), pivot=(0.5, 0)), image(PANEL, "#C8343AEE", sliced=True, raycast=False)],
                          "children": [label("Words", None, stretch((-40, 0)), size=30, color="#FFFFFF")]}]}

def heading(key, y=-40):
    return {"name": "Heading", "components": [rect((0, y), (900, 80), (0.5, 1), pivot=(0.5, 1))] + text(key, size=54, color="#FFFFFF")}

def standard_players(P):
    screen = P("Players") + "#PlayersScreen"
    who = ("Players", "Who")
    boards = []
    for i in range(SLOTS):
        x = [-465, -155, 155, 465][i % 4]
        y = [170, 30, -110][i // 4]
        path = P(*who, f"Board{i+1}")
        boards.append({"name": f"Board{i+1}", "active": False,
                       "components": [rect((x, y), (290, 120)), image(PANEL, "#2F7FD0", sliced=True), press(path, screen, "OnBoardClick", i), pop()],
                       "children": [{"name": "Shape", "components": [rect((56, 0), (64, 64), (0, 0.5)), image("sprites/dot.png", "#FFFFFF", raycast=False, aspect=True)]},
                                    {"name": "Name", "components": [rect((44, 0), (-112, -16), (0, 0), (1, 1))] + fitted(32, "#FFFFFF")}]})
    who_children = [heading(PT + "who-is-playing")] + boards + [
        flat_button(P, who, "Add", PT + "add-player", (0, -250), (600, 96), "#2EAD5B", screen, "OnAddClick", font=40),
        flat_button(P, who, "Teacher", PT + "teacher", (-24, 24), (260, 70), "#6B7B8C", screen, "OnTeacherClick", anchor=(1, 0), pivot=(1, 0), font=28),
        {"name": "TeacherHint", "active": False, "components": [rect((-24, 104), (560, 60), (1, 0), pivot=(1, 0)), image(PANEL, "#FFD447", sliced=True, raycast=False)],
         "children": [label("Words", PT + "teacher-again", stretch((-24, 0)), size=24, wrap=False)]},
        flat_button(P, who, "Close", CT + "back", (24, -24), (220, 80), "#FFFFFF", screen, "OnCloseClick", text_colour="#26282B", anchor=(0, 1), pivot=(0, 1)),
        {"name": "Pages", "components": [stretch()], "children": [
            flat_button(P, who + ("Pages",), "Previous", None, (30, 30), (90, 120), "#FFFFFF", screen, "OnPageClick", -1, text_colour="#26282B", anchor=(0, 0.5), pivot=(0, 0.5), font=60),
            flat_button(P, who + ("Pages",), "Next", None, (-30, 30), (90, 120), "#FFFFFF", screen, "OnPageClick", 1, text_colour="#26282B", anchor=(1, 0.5), pivot=(1, 0.5), font=60)]},
    ]
    who_children[-1]["children"][0]["children"][0]["components"][1]["Value"] = "<"
    who_children[-1]["children"][1]["children"][0]["components"][1]["Value"] = ">"

    adder = P("Players") + "#AddPlayerScreen"
    add = ("Players", "Add")
    add_children = [heading(PT + "add-player"),
        label("Hint", PT + "type-name", rect((0, 130), (900, 60)), size=32, color="#FFFFFF", bold=False, wrap=False),
        {"name": "Field", "components": [rect((0, 20), (760, 120)), image(PANEL, "#FFFFFF", sliced=True, raycast=False)],
         "children": [{"name": "Words", "components": [stretch((-40, 0))] + text(None, size=60, color="#1B2A3A", wrap=False, value="_")}]},
        flat_button(P, add, "Ok", PT + "ok", (150, -140), (260, 96), "#2EAD5B", adder, "OnOkClick", font=40),
        flat_button(P, add, "Cancel", PT + "cancel", (-150, -140), (260, 96), "#FFFFFF", adder, "OnCancelClick", text_colour="#26282B", font=40),
        message(P, add)]

    view = P("Players") + "#TeacherView"
    teach = ("Players", "Teacher")
    columns = [("Names", "column-name", -600, 280, "MiddleLeft"), ("Levels", "column-levels", -310, 320, "MiddleCenter"),
               ("Safe", "column-safe", 20, 200, "MiddleCenter"), ("Missed", "column-missed", 230, 170, "MiddleCenter"), ("Last", "column-last", 410, 200, "MiddleCenter")]
    teach_children = [heading(PT + "teacher-view", -24),
        {"name": "Table", "components": [rect((0, -10), (1240, 500)), image(PANEL, "#FFFFFFF2", sliced=True, raycast=False)],
         "children": [c for name, key, x, w, align in columns for c in (
             label(name + "Header", PT + key, rect((x + w / 2, -14), (w, 60), (0.5, 1), pivot=(0.5, 1)), size=22, color="#C8343A", align=align),
             {"name": name, "components": [rect((x + w / 2, -80), (w, 410), (0.5, 1), pivot=(0.5, 1)),
                                             {"type": "Text", "FontSize": 24, "Color": "#26282B", "Alignment": "TopLeft" if align == "MiddleLeft" else "TopCenter",
                                              "LineSpacing": 1.2, "WordWrap": False, "RaycastTarget": False, "Font": BOLD if name == "Names" else "fonts/DejaVuSans.ttf"}]})]},
        flat_button(P, teach, "Certificates", PT + "certificates", (-150, 40), (280, 80), "#2F7FD0", view, "OnCertificatesClick", anchor=(0.5, 0), pivot=(0.5, 0.5)),
        flat_button(P, teach, "Close", PT + "close", (150, 40), (280, 80), "#FFFFFF", view, "OnCloseClick", text_colour="#26282B", anchor=(0.5, 0), pivot=(0.5, 0.5)),
        {"name": "Pages", "components": [stretch()], "children": [
            flat_button(P, teach + ("Pages",), "Previous", None, (-430, 40), (90, 80), "#FFFFFF", view, "OnPageClick", -1, text_colour="#26282B", anchor=(0.5, 0), pivot=(0.5, 0.5), font=50),
            flat_button(P, teach + ("Pages",), "Next", None, (430, 40), (90, 80), "#FFFFFF", view, "OnPageClick", 1, text_colour="#26282B", anchor=(0.5, 0), pivot=(0.5, 0.5), font=50)]},
        message(P, teach)]
    teach_children[-2]["children"][0]["children"][0]["components"][1]["Value"] = "<"
    teach_children[-2]["children"][1]["children"][0]["components"][1]["Value"] = ">"

    tp = lambda *parts: P("Players", "Teacher", "Table", *parts) + "#Text"
    badge_path = P("PlayerBadge")
    return [
        {"name": "PlayerBadge", "active": False,
         "components": [rect((24, -244), (320, 76), (0, 1), pivot=(0, 1)), image(PANEL, "#FFFFFFEE", sliced=True), press(badge_path, screen, "OnBadgeClick")],
         "children": [{"name": "Icon", "components": [rect((40, 0), (44, 44), (0, 0.5)), image("sprites/dot.png", "#2F7FD0", raycast=False, aspect=True)]},
                      {"name": "Name", "components": [rect((30, 0), (-90, 0), (0, 0), (1, 1))] + text(None, size=30, color="#26282B", wrap=False)}]},
        {"name": "Players", "components": [stretch(),
            {"type": "PlayersScreen", "panel": P("Players", "Who"), "menu": P() + "#MenuController",
             "boards": [P(*who, f"Board{i+1}") for i in range(SLOTS)],
             "boardPanels": [P(*who, f"Board{i+1}") + "#Image" for i in range(SLOTS)],
             "boardShapes": [P(*who, f"Board{i+1}", "Shape") + "#Image" for i in range(SLOTS)],
             "boardNames": [P(*who, f"Board{i+1}", "Name") + "#Text" for i in range(SLOTS)],
             "pageButtons": P(*who, "Pages"), "badge": badge_path, "badgeName": P("PlayerBadge", "Name") + "#Text",
             "adder": adder, "teacher": view, "teacherConfirmation": P("Players") + "#TwoStepConfirmation"},
            {"type": "TwoStepConfirmation", "hint": P(*who, "TeacherHint")},
            {"type": "AddPlayerScreen", "panel": P("Players", "Add"), "field": P(*add, "Field", "Words") + "#Text", "message": P(*add, "Message") + "#MenuMessage",
             "emptyText": PT + "name-empty", "takenText": PT + "name-taken", "fullText": PT + "list-full", "notSavedText": PT + "not-saved"},
            {"type": "TeacherView", "panel": P("Players", "Teacher"), "names": tp("Names"), "levels": tp("Levels"), "safe": tp("Safe"), "missed": tp("Missed"), "last": tp("Last"),
             "pageButtons": P(*teach, "Pages"), "message": P(*teach, "Message") + "#MenuMessage",
             "writtenText": PT + "certificates-written", "failedText": PT + "certificates-failed"}],
         "children": [
             {"name": "Who", "active": False, "components": [stretch(), backdrop()], "children": who_children},
             {"name": "Add", "active": False, "components": [stretch(), backdrop()], "children": add_children},
             {"name": "Teacher", "active": False, "components": [stretch(), backdrop()], "children": teach_children},
         ]},
    ]


VR_SLOTS = 6

def vr_players(P, sign, pill, board):
    # "Who is playing?" in the headset menu: the boards stand where the Home signs stand, which
    # are put away meanwhile, with "Add a player" (the name typed on the keyboard) and the
    # teacher's view below them, each a sign chosen by gaze.
    screen = P("Players") + "#PlayersScreen"
    boards = []
    for i in range(VR_SLOTS):
        name = f"Board{i+1}"
        path = P("Players", "Who", name)
        b = sign(name, path, ([-0.9, 0, 0.9][i % 3], [1.95, 1.4][i // 3], 2.6), (0.84, 0.44), "#2F7FD0", "sprites/dot.png", None, 46, "Call", active=False, icon_scale=0.45)
        b["components"].append({"type": "GazeCall", "onSelect": [call(screen, "OnBoardClick", i)]})
        # A long name shrinks to fit its board.
        face = next(c for c in b["children"] if c["name"] == "Face")
        words = next(c for c in face["children"] if c["name"] == "Label")
        for comp in words["components"]:
            if comp["type"] == "Text": comp.update({"BestFit": True, "MinFontSize": 20})
        boards.append(b)
    def gaze_sign(name, path, pos, size, colour, key, font, target, method, argument=None, text_colour="#FFFFFF", word=None):
        g = sign(name, path, pos, size, colour, None, key, font, "Call", text_color=text_colour)
        g["components"].append({"type": "GazeCall", "onSelect": [call(target, method, argument)]})
        if word is not None:
            face = next(c for c in g["children"] if c["name"] == "Face")
            words = next(c for c in face["children"] if c["name"] == "Label")
            next(c for c in words["components"] if c["type"] == "Text")["Value"] = word
        return g

    def world_message(root, y):
        # A note under the screen's signs, as the menu's own message.
        return {"name": "Message", "transform": {"position": [0, y, -0.05]},
                "components": [{"type": "MenuMessage", "panel": root + "/Panel", "text": root + "/Panel/Canvas/Words#Text",
                                "faded": [root + "/Panel/Canvas#Image", root + "/Panel/Canvas/Words#Text"]}],
                "children": [{"name": "Panel", "active": False, "children": [
                    {"name": "Canvas", "transform": {"scale": 0.0025}, "components": [{"type": "Canvas", "RenderMode": "WorldSpace", "SortingOrder": 5},
                                                                        {"type": "RectLayout", "SizeDelta": [900, 120]}, image(PANEL, "#C8343AEE", sliced=True, raycast=False)],
                     "children": [label("Words", None, stretch((-40, 0)), size=40, color="#FFFFFF")]}]}]}

    who = ("Players", "Who")
    who_extra = [
        gaze_sign("Add", P(*who, "Add"), (-0.45, 0.86, 2.6), (1.1, 0.34), "#2EAD5B", PT + "add-player", 56, screen, "OnAddClick"),
        gaze_sign("Teacher", P(*who, "Teacher"), (0.8, 0.86, 2.6), (0.8, 0.3), "#6B7B8C", PT + "teacher", 46, screen, "OnTeacherClick"),
        pill("TeacherHint", PT + "teacher-again", (0.8, 0.56, 2.58), (1.7, 0.16), font=34),
    ]
    who_extra[-1]["active"] = False

    adder = P("Players") + "#AddPlayerScreen"
    add = ("Players", "Add")
    add_board = board("Board", (0, 1.85, 2.7), (2.3, 0.95), children=[
        label("Heading", PT + "add-player", rect((0, -16), (-60, 90), (0, 1), (1, 1), pivot=(0.5, 1)), size=70, color="#C8343A", wrap=False),
        label("Hint", PT + "type-name", rect((0, -104), (-60, 60), (0, 1), (1, 1), pivot=(0.5, 1)), size=42, color="#26282B", bold=False, wrap=False),
        {"name": "Field", "components": [rect((0, 40), (760, 110), (0.5, 0), pivot=(0.5, 0)), image(PANEL, "#E6ECF2", sliced=True, raycast=False)],
         "children": [{"name": "Words", "components": [stretch((-40, 0))] + text(None, size=72, color="#1B2A3A", wrap=False, value="_")}]}])
    add_children = [add_board,
        gaze_sign("Ok", P(*add, "Ok"), (0.5, 1.12, 2.6), (0.8, 0.32), "#2EAD5B", PT + "ok", 56, adder, "OnOkClick"),
        gaze_sign("Cancel", P(*add, "Cancel"), (-0.5, 1.12, 2.6), (0.8, 0.32), "#FFFFFF", PT + "cancel", 56, adder, "OnCancelClick", text_colour="#26282B"),
        world_message(P(*add, "Message"), 0.72)]
    add_children[-1]["transform"]["position"] = [0, 0.72, 2.5]

    view = P("Players") + "#TeacherView"
    teach = ("Players", "Teacher")
    columns = [("Names", "column-name", -600, 300, "MiddleLeft"), ("Levels", "column-levels", -290, 330, "MiddleCenter"),
               ("Safe", "column-safe", 50, 210, "MiddleCenter"), ("Missed", "column-missed", 270, 170, "MiddleCenter"), ("Last", "column-last", 450, 170, "MiddleCenter")]
    table = board("Table", (0, 1.8, 2.8), (3.2, 1.5), children=[
        label("Heading", PT + "teacher-view", rect((0, -10), (-60, 80), (0, 1), (1, 1), pivot=(0.5, 1)), size=60, color="#C8343A", wrap=False)] + [c for name, key, x, w, align in columns for c in (
            label(name + "Header", PT + key, rect((x + w / 2, -84), (w, 56), (0.5, 1), pivot=(0.5, 1)), size=28, color="#C8343A", align=align),
            {"name": name, "components": [rect((x + w / 2, -140), (w, 462), (0.5, 1), pivot=(0.5, 1)),
                                            {"type": "Text", "FontSize": 42, "Color": "#26282B", "Alignment": "TopLeft" if align == "MiddleLeft" else "TopCenter",
                                             "LineSpacing": 1.1, "WordWrap": False, "RaycastTarget": False, "Font": BOLD if name == "Names" else "fonts/DejaVuSans.ttf"}]})])
    teach_children = [table,
        gaze_sign("Certificates", P(*teach, "Certificates"), (-0.55, 0.84, 2.6), (1.0, 0.3), "#2F7FD0", PT + "certificates", 46, view, "OnCertificatesClick"),
        gaze_sign("Close", P(*teach, "Close"), (0.55, 0.84, 2.6), (0.8, 0.3), "#FFFFFF", PT + "close", 46, view, "OnCloseClick", text_colour="#26282B"),
        {"name": "Pages", "children": [
            gaze_sign("Previous", P(*teach, "Pages", "Previous"), (-1.85, 1.8, 2.7), (0.3, 0.4), "#FFFFFF", None, 80, view, "OnPageClick", -1, text_colour="#26282B", word="<"),
            gaze_sign("Next", P(*teach, "Pages", "Next"), (1.85, 1.8, 2.7), (0.3, 0.4), "#FFFFFF", None, 80, view, "OnPageClick", 1, text_colour="#26282B", word=">")]},
        world_message(P(*teach, "Message"), 0.5)]
    teach_children[-1]["transform"]["position"] = [0, 0.5, 2.5]
    tp = lambda *parts: P("Players", "Teacher", "Table", "Canvas", *parts) + "#Text"

    return {"name": "Players", "components": [
                {"type": "PlayersScreen", "panel": P("Players", "Who"), "menu": P() + "#MenuController", "hideMenuWhileOpen": True,
                 "boards": [P("Players", "Who", f"Board{i+1}") for i in range(VR_SLOTS)],
                 "boardPanels": [P("Players", "Who", f"Board{i+1}", "Face", "Panel") + "#Image" for i in range(VR_SLOTS)],
                 "boardShapes": [P("Players", "Who", f"Board{i+1}", "Face", "Icon") + "#Image" for i in range(VR_SLOTS)],
                 "boardNames": [P("Players", "Who", f"Board{i+1}", "Face", "Label") + "#Text" for i in range(VR_SLOTS)],
                 "adder": adder, "teacher": view, "teacherConfirmation": P("Players") + "#TwoStepConfirmation"},
                {"type": "TwoStepConfirmation", "hint": P(*who, "TeacherHint")},
                {"type": "AddPlayerScreen", "panel": P("Players", "Add"), "field": P(*add, "Board", "Canvas", "Field", "Words") + "#Text", "message": P(*add, "Message") + "#MenuMessage",
                 "emptyText": PT + "name-empty", "takenText": PT + "name-taken", "fullText": PT + "list-full", "notSavedText": PT + "not-saved"},
                {"type": "TeacherView", "panel": P("Players", "Teacher"), "names": tp("Names"), "levels": tp("Levels"), "safe": tp("Safe"), "missed": tp("Missed"), "last": tp("Last"),
                 "pageButtons": P(*teach, "Pages"), "message": P(*teach, "Message") + "#MenuMessage",
                 "writtenText": PT + "certificates-written", "failedText": PT + "certificates-failed"}],
            "children": [{"name": "Who", "active": False, "children": [pill("Heading", PT + "who-is-playing", (0, 2.5, 2.6), (1.3, 0.24), font=64)] + boards + who_extra},
                         {"name": "Add", "active": False, "children": add_children},
                         {"name": "Teacher", "active": False, "children": teach_children}]}
