import json
BOLD = "fonts/DejaVuSans-Bold.ttf"
PANEL = "sprites/panel.sprite.json"
MT = "localization/menu.texts.json#"
CT = "localization/common.texts.json#"

def rect(pos=(0,0), size=(100,100), amin=(0.5,0.5), amax=None, pivot=None):
    r = {"type": "RectLayout", "AnchorMin": list(amin), "AnchorMax": list(amax or amin), "AnchoredPosition": list(pos), "SizeDelta": list(size)}
    if pivot: r["Pivot"] = list(pivot)
    return r

def stretch(size=(0,0), pos=(0,0)):
    return rect(pos, size, (0,0), (1,1))

def text(key, size=32, color="#26282B", align="MiddleCenter", bold=True, wrap=True, value=None):
    t = {"type": "Text", "FontSize": size, "Color": color, "Alignment": align, "RaycastTarget": False}
    if bold: t["Font"] = BOLD
    if not wrap: t["WordWrap"] = False
    if value is not None: t["Value"] = value
    comps = [t]
    if key: comps.append({"type": "LocalizationRefresh_TMP", "localizationString": key})
    return comps

def label(name, key, r, **kw):
    return {"name": name, "components": [r] + text(key, **kw)}

def image(sprite=None, color="#FFFFFF", sliced=False, raycast=True, aspect=False):
    i = {"type": "Image", "Color": color}
    if sprite: i["Sprite"] = sprite
    if sliced: i["Type"] = "Sliced"
    if not raycast: i["RaycastTarget"] = False
    if aspect: i["PreserveAspect"] = True
    return i

def button(path, method, argument=None, **colors):
    call = {"target": "Menu#MenuController", "method": method}
    if argument is not None: call["argument"] = argument
    b = {"type": "Button", "TargetGraphic": path + "#Image", "OnClick": [call], "HighlightedColor": "#FFF4D0", "PressedColor": "#C8C8C8"}
    return b

def pop():
    return {"type": "ClipPlayer", "Clip": "animations/menu-pop.clip.json", "UseUnscaledTime": True}

def dump(obj, path, header):
    s = json.dumps(obj, indent=2, ensure_ascii=False)
    lines = "".join("  // " + h + "\n" for h in header)
    open(path, "w").write("{\n" + lines + s[2:] + "\n")

def compact(v, indent=0):
    pad = "  " * indent
    if isinstance(v, dict):
        inner = ", ".join(f"{json.dumps(k, ensure_ascii=False)}: {compact(x, indent + 1)}" for k, x in v.items())
        if len(inner) + len(pad) < 150 and "\n" not in inner:
            return "{ " + inner + " }"
        items = [f"{pad}  {json.dumps(k, ensure_ascii=False)}: {compact(x, indent + 1)}" for k, x in v.items()]
        return "{\n" + ",\n".join(items) + "\n" + pad + "}"
    if isinstance(v, list):
        if all(not isinstance(x, (dict, list)) for x in v):
            inner = ", ".join(json.dumps(x, ensure_ascii=False) for x in v)
            if len(inner) + len(pad) < 150:
                return "[" + inner + "]"
        items = [pad + "  " + compact(x, indent + 1) for x in v]
        return "[\n" + ",\n".join(items) + "\n" + pad + "]"
    return json.dumps(v, ensure_ascii=False)

def dump(obj, path, header):
    s = compact(obj)
    lines = "".join("  // " + h + "\n" for h in header)
    open(path, "w").write("{\n" + lines + s[2:] + "\n")
