#!/usr/bin/env python3
"""Writes content/Scenes/Showcase.json and the templates it instances (content/Pref/Showcase/): the hero at the
start of a run of floating platforms full of viruses, coins and clouds around them, and the title card on top.
Run from anywhere; the output is committed."""

import json
import math
import os
import random

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "content", "Scenes", "Showcase.json")
TEMPLATES = os.path.join(ROOT, "content", "Pref", "Showcase")

KINDS = ["Green", "Red", "Purple", "Yellow"]
COLUMNS = 8
ROW_SPACING = 1.15
COLUMN_SPACING = 1.02
VIRUS_SCALE = 0.8

# Top and side colours of the platform pieces, from the hero's pad outwards.
PALETTE = [
    ("#A8EBCF", "#7FD3B1"),  # mint
    ("#FFC9B3", "#F2A487"),  # peach
    ("#CFC0FF", "#AD98F0"),  # lavender
    ("#FFE99A", "#F0CF6A"),  # lemon
    ("#B5E0FF", "#86C2EE"),  # sky
    ("#FFC2DA", "#EE9BBE"),  # rose
]


def r(v, digits=3):
    v = round(v, digits)
    return int(v) if v == int(v) else v


def vec(*vs):
    return [r(v) for v in vs]


def obj(name, position=None, rotation=None, scale=None, components=None, children=None):
    o = {"name": name}
    t = {}
    if position is not None:
        t["position"] = vec(*position)
    if rotation is not None:
        t["rotation"] = vec(*rotation)
    if scale is not None:
        t["scale"] = vec(*scale) if isinstance(scale, (list, tuple)) else vec(scale, scale, scale)
    if t:
        o["transform"] = t
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


def renderer(mesh, color=None, size=None, material="Showcase_Plain", shader=None, texture=None):
    fields = {"Mesh": mesh, "Material": material}
    if size is not None:
        fields["Size"] = vec(*size)
    if shader is not None:
        fields["Shader"] = shader
    if texture is not None:
        fields["Texture"] = texture
    if color is not None:
        fields["Color"] = color
    return {"type": "MeshRendererAuthoring", "fields": fields}


CONVERT = {"type": "ConvertToEntity"}


def instance(template, name, position, rotation=None, scale=None):
    o = {"template": template, "name": name}
    t = {"position": vec(*position)}
    if rotation is not None:
        t["rotation"] = vec(*rotation)
    if scale is not None:
        t["scale"] = vec(scale, scale, scale)
    o["transform"] = t
    return o


def euler_towards(d):
    """Euler degrees (x, y) whose forward is the direction d (x pitches down, y turns right)."""
    x, y, z = d
    n = math.sqrt(x * x + y * y + z * z)
    x, y, z = x / n, y / n, z / n
    pitch = math.degrees(math.asin(-y))
    yaw = math.degrees(math.atan2(x, z)) % 360
    return pitch, yaw


def camera():
    return obj("Main Camera", position=(0, 8, 13), rotation=(22, 180, 0), components=[{
        "type": "SceneCamera",
        "fields": {
            "FieldOfView": 55,
            "Near": 0.3,
            "Far": 200,
            "Background": "#6EC3FF",
            "BackgroundBottom": "#DDF3FF",
            "PostProcessing": True,
        },
    }])


def light():
    pitch, yaw = euler_towards((-0.4, -1.0, -0.55))
    return obj("Sun", rotation=(pitch, yaw, 0), components=[{
        "type": "SceneLight",
        "fields": {"Color": "#FFF5E1", "Intensity": 1.0, "Ambient": "#8F9EBF"},
    }])


# The camera looks along -z; the pieces run from the hero's pad away from it, with gaps between them.
PAD = (9.0, 9.6)        # near edge z, depth
PIECE_DEPTH = 5.4
GAP = 1.25
PIECE_COUNT = 10
ROWS_PER_PIECE = 4
SPLIT_PIECES = {3, 7}
# Beyond these the discs under the viruses are a pixel or two and not worth drawing.
SHADOWED_PIECES = 4
WIDTH = 8.8
COVER_THICKNESS = 0.35
BLOCK_HEIGHT = 2.6


def piece(name, near_z, depth, width, x, palette, drop=0.0, block=BLOCK_HEIGHT):
    top, side = palette
    z = near_z - depth / 2
    return obj(name, position=(x, -drop, z), components=[CONVERT], children=[
        obj("Cover", components=[renderer("PlatformCover", top, (width, COVER_THICKNESS, depth))]),
        obj("Block", position=(0, -COVER_THICKNESS + 0.02, 0),
            components=[renderer("PlatformCube", side, (width - 0.3, block, depth - 0.3))]),
    ])


def palette_of(i):
    """Palette entry of piece i; entry 0 is the hero's pad."""
    return 1 + i % (len(PALETTE) - 1)


# Small islands off to the sides, lower down, each with a few coins: name, near z, size, x, palette, drop.
ISLANDS = [("IslandLeft", -14.0, 3.4, 7.3, 5, 2.6), ("IslandRight", -22.0, 3.8, -9.2, 3, 3.4)]


def piece_shift(i):
    """Sideways offset of piece i, so the run winds a little."""
    return 0.7 * math.sin(i * 1.3)


def platforms():
    items = [piece("Pad", PAD[0], PAD[1], WIDTH, 0, PALETTE[0])]
    near = PAD[0] - PAD[1] - GAP
    starts = []
    for i in range(PIECE_COUNT):
        pal = PALETTE[palette_of(i)]
        shift = piece_shift(i)
        if i in SPLIT_PIECES:
            # A piece split in two lanes, so the run is not one long slab.
            half = (WIDTH - 0.5) / 2
            items.append(piece(f"Piece{i}L", near, PIECE_DEPTH, half, shift - (half + 0.5) / 2, pal))
            items.append(piece(f"Piece{i}R", near, PIECE_DEPTH, half, shift + (half + 0.5) / 2, pal))
        else:
            items.append(piece(f"Piece{i}", near, PIECE_DEPTH, WIDTH, shift, pal))
        starts.append((near, shift))
        near -= PIECE_DEPTH + GAP
    for name, near, size, x, pal, drop in ISLANDS:
        items.append(piece(name, near, size, size, x, PALETTE[pal], drop=drop, block=1.3))
    return items, starts


def viruses(starts):
    rng = random.Random(7)
    items = []
    y = (0.5 + 0.06) * VIRUS_SCALE
    for p, (near, shift) in enumerate(starts):
        for row in range(ROWS_PER_PIECE):
            z = near - 0.95 - row * ROW_SPACING
            kind = KINDS[row % len(KINDS)]
            for c in range(COLUMNS):
                x = (c - (COLUMNS - 1) / 2) * COLUMN_SPACING
                if p in SPLIT_PIECES:
                    # Keep clear of the gap between the two lanes.
                    x += 0.25 if x > 0 else -0.25
                x += shift + (rng.random() - 0.5) * 0.22
                jz = (rng.random() - 0.5) * 0.22
                yaw = (rng.random() - 0.5) * 40
                items.append(instance(f"Pref/Showcase/Virus_{kind}", f"Virus_{p}_{row}_{c}", (x, y, z + jz), (0, yaw, 0)))
                if p < SHADOWED_PIECES:
                    items.append(instance(f"Pref/Showcase/Shadow_{palette_of(p)}", f"Shadow_{p}_{row}_{c}", (x, 0.005, z + jz)))
    return items


SKIN = "#FFD7BD"
HAIR = "#5E3B2C"
PANTS = "#3F5AA8"
SHOE = "#FFFFFF"


def hero():
    shirt = {"material": "Showcase_HeroShirt", "shader": "LitTextured", "texture": "Skin_1"}
    parts = [
        # A flat disc a shade darker than the pad stands in for the hero's shadow.
        obj("Shadow", position=(0, 0.005, 0.02), scale=(0.75, 0.01, 0.62), components=[renderer("Cylinder", PALETTE[0][1])]),
        obj("LegL", position=(-0.11, 0.27, 0), scale=(0.17, 0.14, 0.17), components=[renderer("Capsule", PANTS)]),
        obj("LegR", position=(0.11, 0.27, 0), scale=(0.17, 0.14, 0.17), components=[renderer("Capsule", PANTS)]),
        obj("ShoeL", position=(-0.11, 0.05, 0.04), components=[renderer("RoundedBox", SHOE, (0.18, 0.1, 0.27))]),
        obj("ShoeR", position=(0.11, 0.05, 0.04), components=[renderer("RoundedBox", SHOE, (0.18, 0.1, 0.27))]),
        obj("Body", position=(0, 0.62, 0), scale=(0.42, 0.2, 0.34), components=[renderer("Capsule", None, **shirt)]),
        obj("ArmL", position=(-0.27, 0.6, 0), scale=(0.11, 0.14, 0.11), components=[renderer("Capsule", None, **shirt)]),
        obj("HandL", position=(-0.27, 0.45, 0), scale=0.12, components=[renderer("Sphere", SKIN)]),
        # The right arm reaches forward and holds the water gun out to the side.
        obj("ArmR", position=(0.27, 0.68, 0.1), rotation=(75, 0, 0), scale=(0.11, 0.14, 0.11),
            components=[renderer("Capsule", None, **shirt)]),
        obj("HandR", position=(0.27, 0.64, 0.26), scale=0.12, components=[renderer("Sphere", SKIN)]),
        obj("WaterGun", position=(0.3, 0.6, 0.24), rotation=(-8, 0, 0), scale=1.3, components=[renderer("WaterGun")]),
        obj("Head", position=(0, 1.1, 0), scale=0.56, components=[renderer("Sphere", SKIN)]),
        obj("Hair", position=(0, 1.17, -0.04), scale=(0.6, 0.5, 0.6), components=[renderer("Sphere", HAIR)]),
        obj("EarL", position=(-0.28, 1.08, 0), scale=0.12, components=[renderer("Sphere", SKIN)]),
        obj("EarR", position=(0.28, 1.08, 0), scale=0.12, components=[renderer("Sphere", SKIN)]),
    ]
    return obj("Hero", position=(0.2, 0, 2.4), rotation=(0, 180, 0), scale=1.5, components=[CONVERT], children=parts)


def coins():
    spots = [(-1.3, 1.5, 25), (-2.0, 0.9, 40), (-2.7, 0.3, 55), (2.3, 0.6, -30), (2.9, 0.0, -45)]
    items = [instance("Pref/Showcase/Coin", f"Coin{i}", (x, 0.75, z), (0, yaw, 0)) for i, (x, z, yaw) in enumerate(spots)]
    for name, near, size, x, _, drop in ISLANDS:
        for k in range(3):
            items.append(instance("Pref/Showcase/Coin", f"{name}Coin{k}", (x + (k - 1) * 0.9, 0.75 - drop, near - size / 2), (0, 20 * k, 0)))
    return items


def clouds():
    spots = [(-11, -5, -12, 2.6, 170), (10.5, -6.5, -24, 3.1, 200), (-9.5, -8.5, -40, 3.8, 160),
             (12, -3.5, 2, 1.9, 185), (0, -12, -30, 4.2, 180), (-13, 1.5, -58, 3.5, 175), (14, 2.5, -66, 4.0, 190)]
    return [instance("Pref/Showcase/Cloud", f"Cloud{i}", (x, y, z), (0, yaw, 0), s) for i, (x, y, z, s, yaw) in enumerate(spots)]


def rect(anchor=(0.5, 0.5), pos=(0, 0), size=(100, 100), pivot=None):
    rt = {"anchorMin": list(anchor), "anchorMax": list(anchor), "anchoredPosition": list(pos), "sizeDelta": list(size)}
    if pivot is not None:
        rt["pivot"] = list(pivot)
    return rt


def ui_obj(name, rt, components, children=None):
    o = {"name": name, "rectTransform": rt, "components": components}
    if children:
        o["children"] = children
    return o


def image(color, shape="RoundedRectangle", radius=None, outline=None, raycast=False):
    fields = {"Color": color, "Shape": shape, "RaycastTarget": raycast}
    if radius is not None:
        fields["CornerRadius"] = radius
    if outline is not None:
        fields["OutlineWidth"], fields["OutlineColor"] = outline
    return {"type": "Image", "fields": fields}


def text(content, size, color, font="Fonts/Quicksand/Quicksand-Bold", bold=True, shadow=None):
    fields = {"Content": content, "Font": font, "FontSize": size, "Color": color,
              "HorizontalOverflow": "Overflow", "RaycastTarget": False}
    if bold:
        fields["Style"] = "Bold"
    if shadow is not None:
        fields["ShadowOffset"], fields["ShadowColor"] = shadow
    return {"type": "Text", "fields": fields}


def canvas():
    title_card = ui_obj("TitleCard", rect((0.5, 1), (0, -100), (640, 284), (0.5, 1)),
                        [image("#FFFFFFD9", radius=52, outline=(6, "#FFFFFF"))], [
        ui_obj("Title", rect((0.5, 1), (0, -82), (600, 150)),
               [text("Kelvaron", 104, "#2F3E5C", shadow=([0, -6], [0.18, 0.35, 0.6, 0.25]))]),
        ui_obj("Tagline", rect((0.5, 1), (0, -176), (600, 56)),
               [text("Push the viruses off the platforms!", 34, "#50658C")]),
        ui_obj("TaglineCN", rect((0.5, 1), (0, -234), (600, 76)),
               [text("推掉所有怪物！", 44, "#FF6F61", font="Fonts/NotoSansSC/NotoSansSC-Bold")]),
    ])
    coin_chip = ui_obj("CoinChip", rect((1, 1), (-24, -20), (200, 70), (1, 1)),
                       [image("#2F3E5C99", radius=42)], [
        ui_obj("Icon", rect((0, 0.5), (40, 0), (56, 56)), [image("#FFD24D", shape="Circle", outline=(5, "#F5A623"))]),
        ui_obj("Amount", rect((0.5, 0.5), (26, 2), (140, 70)), [text("1250", 40, "#FFFFFF")]),
    ])
    play = ui_obj("Btn_play", rect((0.5, 0), (0, 150), (460, 156)), [
        image("#FF9F43", radius=78, outline=(8, "#FFFFFF"), raycast=True),
        {"type": "Button", "fields": {"NormalColor": "#FFFFFF", "HighlightedColor": "#FFF2E0", "PressedColor": "#E8D2B8"}},
    ], [
        ui_obj("Label", rect((0.5, 0.5), (0, 4), (440, 140)),
               [text("PLAY", 84, "#FFFFFF", shadow=([0, -5], [0.7, 0.32, 0.05, 0.45]))]),
    ])
    hint = ui_obj("Hint", rect((0.5, 0), (0, 48), (640, 50)),
                  [text("Drag anywhere to move", 30, "#FFFFFF", bold=False,
                        shadow=([0, -3], [0.15, 0.3, 0.55, 0.45]))])
    return {"name": "Canvas", "rectTransform": {}, "components": [{"type": "Canvas"}],
            "children": [title_card, coin_chip, play, hint]}


def templates():
    """The instanced objects: one entity each, so equal meshes draw as one instanced batch."""
    def template(mesh, material, color=None, scale=None):
        t = {"components": [CONVERT, renderer(mesh, color, material=material)]}
        if scale is not None:
            t["transform"] = {"scale": vec(*scale)}
        return t

    out = {f"Virus_{kind}": template(f"Virus_{kind}", "Showcase_Virus", scale=(VIRUS_SCALE,) * 3) for kind in KINDS}
    out["Coin"] = template("Coin", "Showcase_Plain")
    out["Cloud"] = template("Cloud", "Showcase_Cloud")
    # A flat disc a shade darker than the piece's top under each virus; the pad has no viruses.
    for i in sorted({palette_of(p) for p in range(min(SHADOWED_PIECES, PIECE_COUNT))}):
        out[f"Shadow_{i}"] = template("Cylinder", "Showcase_Plain", PALETTE[i][1], (0.7, 0.01, 0.7))
    os.makedirs(TEMPLATES, exist_ok=True)
    for name, t in out.items():
        with open(os.path.join(TEMPLATES, name + ".json"), "w", encoding="utf-8") as f:
            f.write(json.dumps(t, indent=2) + "\n")


def main():
    templates()
    plats, starts = platforms()
    scene = [camera(), light()] + plats + [hero()] + viruses(starts) + coins() + clouds() + [canvas()]
    lines = ["["]
    for i, o in enumerate(scene):
        sep = "," if i + 1 < len(scene) else ""
        if o.get("template"):
            lines.append("  " + json.dumps(o, ensure_ascii=False, separators=(", ", ": ")) + sep)
        else:
            body = json.dumps(o, ensure_ascii=False, indent=2)
            lines.append("\n".join("  " + l for l in body.splitlines()) + sep)
    lines.append("]")
    with open(OUT, "w", encoding="utf-8") as f:
        f.write("\n".join(lines) + "\n")
    count = sum(1 for o in scene if str(o.get("template", "")).startswith("Pref/Showcase/Virus_"))
    print(f"{os.path.relpath(OUT, ROOT)}: {count} viruses, {os.path.getsize(OUT)} bytes")


if __name__ == "__main__":
    main()
