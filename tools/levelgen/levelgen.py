#!/usr/bin/env python3
"""Builds the campaign's level scenes (content/scenes/LevelN.scene) from the layouts below.

Terrain is drawn into a grid of solid cells in world units (x right, y up, 1 unit per tile);
props, pickups, checkpoints and death zones are placed in the same coordinates. The scene file
keeps the terrain as a readable tiles block, so the output can still be read and diffed.

    python3 tools/levelgen/levelgen.py          # writes every level
"""
import math
import os
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SCENES = os.path.join(ROOT, "content", "scenes")
TEMPLATES = os.path.join(ROOT, "content", "templates")

VIEW_W, VIEW_H = 30.0, 16.875
CAM_RISE = 2.0
PAD, PAD_BELOW = 16, 6  # the camera aims this far above the explorer (main_camera's addedDistanse)


def fmt(v):
    s = f"{v:.4f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


class Grid:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.cells = [[False] * w for _ in range(h)]  # [y][x], y = 0 at the bottom

    def fill(self, x0, x1, y0, y1, solid=True):
        """Cells x0..x1-1, y0..y1-1."""
        for y in range(max(0, y0), min(self.h, y1)):
            for x in range(max(0, x0), min(self.w, x1)):
                self.cells[y][x] = solid

    def clear(self, x0, x1, y0, y1):
        self.fill(x0, x1, y0, y1, False)

    def ground(self, x0, x1, top):
        """Solid from the bottom up to surface height top over x0..x1-1 (empty above)."""
        self.fill(x0, x1, 0, top)
        self.clear(x0, x1, top, self.h)

    def surface(self, x):
        """Height of the highest walkable surface in column x under the open sky."""
        for y in range(self.h - 1, -1, -1):
            if self.cells[y][x]:
                return y + 1
        return 0

    def rows(self):
        return ["".join("#" if self.cells[y][x] else "." for x in range(self.w)) for y in range(self.h - 1, -1, -1)]


class Level:
    def __init__(self, number, title, sheet, w, h, music, cave=False):
        self.number, self.title, self.sheet, self.music, self.cave = number, title, sheet, music, cave
        self.grid = Grid(w, h)
        self.grids = []          # where another tileset takes over: (x, sheet)
        self.objects = []        # scene text blocks
        self.props = []          # children of the Props object
        self.backdrop = []       # (name, text) children of Backdrop, listed in the camera's backgrounds
        self.checkpoints = 0
        self.player = (4.5, 0)
        self.layout = []
        self.bg_color = "#1b2433" if cave else "#79a2d9"
        self.back_walls = []     # (x0, x1, y0, y1, sheet): dark rock behind a cave that opens off the sky

    # ---- placements -----------------------------------------------------------------------

    def start(self, x, y):
        self.player = (x, y)

    def checkpoint(self, x, y, turn_left=False, opened=(), felled=()):
        """opened: gates the explorer has opened on the way here, felled: the walkers shot down on
        the way; a restart opens the gates again and leaves those walkers out."""
        self.checkpoints += 1
        cid = self.number * 100 + self.checkpoints
        extra = "\n  set CheckPointArea.turnLeft = true" if turn_left else ""
        if opened:
            extra += "\n  set CheckPointArea.objectsTurnOff = [" + ", ".join(f"@{g}" for g in opened) + "]"
        if felled:
            extra += "\n  set CheckPointArea.objectsDestroy = [" + ", ".join(f"@{w}" for w in felled) + "]"
        self.objects.append(f"object CheckPoint{cid} from checkpoint\n  position {fmt(x)} {fmt(y)}\n  set CheckPointArea.id = {cid}{extra}")
        return cid

    def exit(self, x, y):
        self.objects.append(f"object Exit from level_exit\n  position {fmt(x)} {fmt(y)}")

    def relic(self, k, x, y):
        self.objects.append(
            f"object Relic{k} from relic\n  position {fmt(x)} {fmt(y)}\n"
            f"  set Item.type = ARTEFACT_{k}\n  set Sprite/SpriteRenderer.SpriteName = \"relic_{k}\"")

    def gate(self, name, x, y):
        """A gate standing closed on the floor at (x, y), 1 x 3 units; it opens upward into the rock."""
        self.objects.append(f"object {name} from gate\n  position {fmt(x)} {fmt(y)}")

    def button(self, name, x, y, gate, delay=0.25):
        """A pressure button that opens gate for good."""
        self.objects.append(
            f"object {name} from pressure_button\n  position {fmt(x)} {fmt(y)}\n"
            f"  set ButtonPlatform.gate = @{gate}\n  set ButtonPlatform.pressTurnOn = false\n"
            f"  set ButtonPlatform.afterTimePress = {fmt(delay)}")

    def switch_plate(self, name, x, y, gate, stay_on):
        """A switch plate holding gate open while stood on, and stay_on seconds after."""
        self.objects.append(
            f"object {name} from switch_plate\n  position {fmt(x)} {fmt(y)}\n"
            f"  set SwitchPlatform.gate = @{gate}\n  set SwitchPlatform.afterTimeTurnOff = {fmt(stay_on)}")

    def walker(self, kind, name, x, y):
        """A walker of kind 0, 1 or 2 standing on the floor at (x, y); it looks both ways."""
        self.objects.append(f"object {name} from enemy{kind}\n  position {fmt(x)} {fmt(y)}")

    def gun(self, x, y):
        self.objects.append(f"object GunPickup from gun_pickup\n  position {fmt(x)} {fmt(y)}")

    def death_zone(self, name, x0, x1, y0, y1):
        w, h = x1 - x0, y1 - y0
        self.objects.append(
            f"object {name} from death_zone\n  position {fmt(x0 + w / 2)} {fmt(y0 + h / 2)}\n"
            f"  set BoxCollider2D.Size = ({fmt(w)}, {fmt(h)})")

    def pit(self, name, x0, x1, bottom, top, lethal=True, sheet="chasm"):
        """A pit cut from bottom to top over x0..x1-1, dark inside; lethal pits get a death zone
        just under the rim."""
        self.grid.clear(x0, x1, bottom, top + 20)
        for x in range(x0, x1):
            for y in range(bottom, top):
                sprite = f"{sheet}_top" if y == top - 1 else sheet
                self.prop("props", sprite, x, y, order=-2)
        if lethal:
            self.death_zone(name, x0, x1, bottom, top - 1.2)

    def music_area(self, name, x0, x1, y0, y1, music):
        """The music changes where the explorer enters; covering the whole region also sets it
        right after a restart at a checkpoint inside."""
        w, h = x1 - x0, y1 - y0
        self.objects.append(
            f"object {name}\n  position {fmt(x0 + w / 2)} {fmt(y0 + h / 2)}\n  component BoxCollider2D\n"
            f"    IsTrigger = true\n    Size = ({fmt(w)}, {fmt(h)})\n  component ChangeMusicArea\n    music = {music}")

    def spikes(self, name, x0, x1, y):
        for x in range(x0, x1):
            self.prop("props", "spikes", x + 0.5, y, order=3)
        self.death_zone(name, x0 + 0.1, x1 - 0.1, y, y + 0.4)

    def prop(self, sheet, sprite, x, y, order=0, z=None, name=None, flip=False):
        name = name or f"{sprite.capitalize()}{len(self.props)}"
        pos = f"{fmt(x)} {fmt(y)}" + (f" {fmt(z)}" if z is not None else "")
        scale = "\n    scale -1 1" if flip else ""
        self.props.append(
            f"  object {name}\n    position {pos}{scale}\n    component SpriteRenderer\n"
            f"      Sheet = \"{sheet}\"\n      SpriteName = \"{sprite}\"\n      SortingOrder = {order}")

    def torch(self, x, y):
        self.props.append(f"  object Torch{len(self.props)} from torch\n    position {fmt(x)} {fmt(y)}")

    def cloud(self, x, y, size, z, wind):
        self.props.append(
            f"  object Cloud{len(self.props)} from cloud\n    position {fmt(x)} {fmt(y)} {fmt(z)}\n"
            f"    set SpriteRenderer.SpriteName = \"cloud_{size}\"\n    set Cloud.wind = {fmt(wind)}")

    # ---- parallax ---------------------------------------------------------------------------

    def layer(self, sheet, sprite, width, z, cam_x0, cam_x1, top_above_cam, cam_y=None, scale_y=1.0, tint=None, order=-10):
        """Copies of a background picture (pivot top-left, width units wide) at depth z, enough to
        fill the view while the camera travels over cam_x0..cam_x1 at height cam_y. A layer at
        depth z travels z/60 of the camera's travel from where the camera starts."""
        f = z / 60.0
        cx, cy = self.cam_start()
        cam_y = cy if cam_y is None else cam_y
        u0 = (1 - f) * cam_x0 + f * cx - VIEW_W / 2 - 1
        u1 = (1 - f) * cam_x1 + f * cx + VIEW_W / 2 + 1
        top = cam_y + top_above_cam - f * (cam_y - cy)
        n = max(1, math.ceil((u1 - u0) / width))
        colour = f"\n      Color = {tint}" if tint else ""
        sy = f"\n    scale 1 {fmt(scale_y)}" if scale_y != 1.0 else ""
        for i in range(n):
            name = f"{sprite.capitalize().replace('_', '')}{len(self.backdrop)}"
            self.backdrop.append((name,
                f"  object {name}\n    position {fmt(u0 + i * width)} {fmt(top)} {fmt(z)}{sy}\n"
                f"    component SpriteRenderer\n      Sheet = \"{sheet}\"\n      SpriteName = \"{sprite}\"\n"
                f"      SortingOrder = {order}{colour}"))

    def sky(self, cam_x0, cam_x1):
        # The sky band travels with the camera (depth 60): one stretched strip is enough.
        cx, cy = self.cam_start()
        self.backdrop.append(("Sky",
            f"  object Sky\n    position {fmt(cx - VIEW_W / 2 - 2)} {fmt(cy + VIEW_H / 2 + 0.5)} 60\n"
            f"    scale {fmt(VIEW_W + 4)} 1.07\n    component SpriteRenderer\n      Sheet = \"bg_mountains\"\n"
            f"      SpriteName = \"sky\"\n      SortingOrder = -20"))

    def outdoor_backdrop(self, cam_x0, cam_x1, cam_y=None):
        self.sky(cam_x0, cam_x1)
        self.layer("bg_mountains", "mountains_far", 30, 40, cam_x0, cam_x1, 5.5, cam_y)
        self.layer("bg_mountains", "mountains_near", 30, 22, cam_x0, cam_x1, 2.5, cam_y)

    def cave_backdrop(self, cam_x0, cam_x1, cam_y=None):
        self.layer("bg_cave", "cave_far", 15, 45, cam_x0, cam_x1, VIEW_H / 2 + 0.3, cam_y, order=-14)
        self.layer("bg_cave", "cave_ceiling", 30, 30, cam_x0, cam_x1, VIEW_H / 2 + 0.3, cam_y, order=-12)
        self.layer("bg_cave", "cave_near", 30, 15, cam_x0, cam_x1, -2.5, cam_y, order=-11)

    def back_wall(self, x0, x1, y0, y1, sheet):
        self.back_walls.append((x0, x1, y0, y1, sheet))

    def cam_start(self):
        return self.player[0], self.player[1] + CAM_RISE

    # ---- output -----------------------------------------------------------------------------

    def terrain(self, name, sheet, ox, grid, pad_left=PAD, pad_right=PAD):
        # Solid rock beyond the playable grid, so the view never shows the edge of the world.
        rows = ["#" * pad_left + r + "#" * pad_right for r in grid.rows()]
        rows += ["#" * len(rows[0])] * PAD_BELOW
        body = "\n".join("    " + r for r in rows)
        return f"object {name}\n  tiles {sheet} origin {fmt(ox - pad_left)} {-PAD_BELOW}\n{body}\n  end"

    def text(self):
        px, py = self.player
        cx, cy = self.cam_start()
        out = [f"scene Level{self.number}", f"# {self.title}. Made by tools/levelgen/levelgen.py; edit the layout there."]
        out += [f"# {line}" for line in self.layout]
        out.append(f"object _GM from level_master\n  set GameMaster.camera = @MainCamera\n  set GameMaster.musicInit = {self.music}")
        out.append("object SceneLoader from scene_loader")
        if os.path.exists(os.path.join(TEMPLATES, "music.template")):
            out.append("object MusicManager from music")
        # The terrain, in one block per tileset (an outdoor part and a cave part); the seam between
        # blocks sits at a wall or a drop, never on a floor the explorer walks across.
        parts = [(0, self.sheet)] + self.grids
        for i, (x0, sheet) in enumerate(parts):
            x1 = parts[i + 1][0] if i + 1 < len(parts) else self.grid.w
            part = Grid(x1 - x0, self.grid.h)
            for y in range(self.grid.h):
                part.cells[y] = self.grid.cells[y][x0:x1]
            name = "Terrain" if i == 0 else f"Terrain{i + 1}"
            out.append(self.terrain(name, sheet, x0, part, PAD if i == 0 else 0, PAD if i + 1 == len(parts) else 0))
        for i, (x0, x1, y0, y1, sheet) in enumerate(self.back_walls):
            rows = "\n".join("    " + "#" * (x1 - x0) for _ in range(y1 - y0))
            out.append(f"object BackWall{i}\n  position 0 0 1\n  tiles {sheet} origin {fmt(x0)} {fmt(y0)} collide false order -1\n"
                       f"{rows}\n  end\n  set TileLayer.Color = (0.42, 0.44, 0.55, 1)")
        if self.backdrop:
            out.append("object Backdrop\n" + "\n".join(t for _, t in self.backdrop))
        if self.props:
            out.append("object Props\n" + "\n".join(self.props))
        out += self.objects
        out.append(f"object Player from player\n  position {fmt(px)} {fmt(py)}\n  set PlatformerCharacter2D.gm = @_GM\n  component CrouchKeys")
        bgs = ", ".join(f"@Backdrop/{n}" for n, _ in self.backdrop)
        out.append(
            f"object MainCamera from main_camera\n  position {fmt(cx)} {fmt(cy)} -10\n"
            f"  set Camera.BackgroundColor = {self.bg_color}\n"
            f"  set CameraFollowAndParallaxing.target = @Player\n"
            f"  set CameraFollowAndParallaxing.backgrounds = [{bgs}]")
        return "\n".join(out) + "\n"

    def write(self):
        path = os.path.join(SCENES, f"Level{self.number}.scene")
        with open(path, "w", newline="\n") as f:
            f.write(self.text())
        return path


# ==== Level 1: Edge of the Ruins ==================================================================
def level1():
    L = Level(1, "Edge of the Ruins: walk, jump, crouch, run, a pit, a drop too high", "tiles_outdoor", 160, 26, "WIND")
    g = L.grid
    L.layout = [
        "x 0-20 meadow (walk); 20 a step, 26 a ledge (jump); 34 a shallow ditch; 46-54 crawl under the",
        "ruin wall (crouch); 57 checkpoint 101; 62-66 first pit (dies); 74 relic 0 on a ledge;",
        "80 checkpoint 102; 84-94 a wide ditch (run and jump, or climb back); 97 checkpoint 103;",
        "110-113 deep crevice (the fall kills); 126, 136 two safe drops; 141 rubble; 152 the exit door.",
    ]
    g.fill(0, 160, 0, 3)                 # bedrock
    g.fill(0, 2, 0, 26)                  # the wall at the start
    g.ground(2, 20, 6)
    g.ground(20, 26, 7)                  # a small step
    g.ground(26, 34, 9)                  # a ledge to jump onto
    g.ground(34, 37, 7)                  # a shallow ditch (safe)
    g.ground(37, 62, 9)
    g.fill(46, 54, 10, 21)               # the ruin wall, with a crawlway along the ground
    g.fill(47, 53, 21, 22)
    L.pit("Pit1", 62, 66, 3, 9)          # the first pit: the chasm kills
    g.ground(66, 84, 9)
    g.fill(74, 78, 10, 11)               # a ledge carrying relic 0
    g.ground(84, 94, 5)                  # a wide ditch: run and jump it, or climb back by the step
    g.fill(84, 86, 5, 7)
    g.ground(94, 110, 9)
    g.ground(110, 113, 1)                # the crevice: too deep to land in alive
    g.fill(110, 113, 0, 1)
    g.ground(113, 126, 9)
    g.ground(126, 136, 6)                # two drops the explorer survives
    g.ground(136, 158, 3)
    g.fill(158, 160, 0, 26)              # the wall at the end
    g.fill(141, 146, 3, 5)               # rubble of the gate tower before the door

    L.start(5.5, 6)
    L.checkpoint(57.5, 9)
    L.relic(0, 76, 11.9)
    L.checkpoint(80.5, 9)
    L.checkpoint(97.5, 9)
    L.exit(152, 3)
    # the crevice's dark depths (the landing is what kills, there is no death zone)
    for x in range(110, 113):
        for y in range(1, 9):
            L.prop("props", "chasm_top" if y == 8 else "chasm", x, y, order=-2)
    L.outdoor_backdrop(L.cam_start()[0], 150)
    for i, (x, y, s) in enumerate([(12, 19, "large"), (30, 21, "small"), (48, 18.5, "medium"), (70, 22, "large"),
                                    (95, 20, "medium"), (118, 23, "small"), (140, 19, "large")]):
        L.cloud(x, y, s, 50, -0.15 - 0.05 * (i % 3))
    return L


# ==== Level 2: The Gatehouse =======================================================================
def level2():
    L = Level(2, "The Gatehouse: over the ramparts, through the gate, into the mountain", "tiles_outdoor", 190, 30, "WIND")
    L.grids = [(90, "tiles_cave")]
    g = L.grid
    L.layout = [
        "x 0-18 approach; 18-40 the rampart (two jumps up, one down); 42.5 a pressure button opens the",
        "gate at 44.5 into the low arch 44-52; 54 checkpoint 201; 56-64 chasm with a stepping stone;",
        "68-73 a climb to relic 1; 90 the cave mouth (drop); 96 checkpoint 202; 100.5 a switch plate",
        "holds the gate at 107.5 open (it slams shut soon after, crushing); 110-113 a shaft too deep to",
        "land in; 122-128 a crawl; 133-136 spikes; 142 checkpoint 203; 144 a drop; 158-163 chasm;",
        "182 the exit door.",
    ]
    g.fill(0, 190, 0, 2)
    g.fill(0, 2, 0, 30)
    g.ground(2, 18, 10)
    g.ground(18, 30, 12)                 # the rampart
    g.ground(30, 34, 14)                 # its tower
    g.ground(34, 40, 12)
    g.ground(40, 56, 10)
    g.fill(44, 52, 13, 30)               # the gate arch: a wall with a low passage under it
    g.fill(43, 53, 27, 30)
    L.pit("Chasm1", 56, 64, 3, 10)
    g.fill(59, 61, 3, 11)                # a stepping stone rising from the chasm
    L.props = [p for p in L.props if not any(f"position {x} " in p for x in (59, 60))]
    g.ground(64, 90, 10)
    g.fill(68, 70, 10, 12)               # the climb to relic 1
    g.fill(71, 74, 10, 14)
    # the cave
    g.ground(90, 110, 8)
    g.fill(88, 190, 16, 30)              # the mountain over the cave
    g.fill(90, 92, 14, 16)
    g.fill(107, 108, 11, 16)             # the lintel of the cave gate
    g.ground(110, 113, 0)                # a shaft too deep to land in alive
    g.fill(110, 113, 16, 30)
    g.ground(113, 144, 8)
    g.fill(113, 144, 16, 30)
    g.fill(122, 128, 9, 16)              # a crawl under the rock
    L.spikes("CaveSpikes", 133, 136, 8)
    g.ground(144, 158, 5)
    g.fill(144, 158, 18, 30)
    L.pit("Chasm2", 158, 163, 0, 5)
    g.fill(158, 163, 16, 30)
    g.ground(163, 186, 5)
    g.fill(163, 186, 15, 30)
    g.fill(186, 190, 0, 30)

    L.start(5.5, 10)
    # The arch gate opens for good once the button is stepped on.
    L.gate("ArchGate", 44.5, 10)
    L.button("ArchButton", 42.5, 10, "ArchGate")
    L.checkpoint(54.5, 10, opened=["ArchGate"])
    L.relic(1, 72.5, 14.9)
    L.checkpoint(96.5, 8, opened=["ArchGate"])
    # The cave gate stays open while the plate is stood on and a moment after; then it slams and
    # its foot kills. Seven units from the plate: a walk there makes it, a dawdle does not.
    L.gate("CaveGate", 107.5, 8)
    L.switch_plate("CavePlate", 100.5, 8, "CaveGate", 1.2)
    L.checkpoint(142.5, 8, opened=["ArchGate", "CaveGate"])
    L.exit(182, 5)
    L.music_area("CaveMusic", 90, 186, 0, 16, "CAVE")
    for x in range(110, 113):
        for y in range(0, 8):
            L.prop("props", "chasm_top" if y == 7 else "chasm", x, y, order=-2)
    for x, y in [(100, 11), (118, 11), (139, 11), (150, 9), (170, 9), (178, 9)]:
        L.torch(x, y)
    L.outdoor_backdrop(L.cam_start()[0], 92)
    L.back_wall(90, 186 + PAD, -PAD_BELOW, 30, "tiles_cave")
    for i, (x, y, s) in enumerate([(14, 24, "large"), (36, 25, "small"), (60, 23, "medium"), (80, 26, "large")]):
        L.cloud(x, y, s, 50, -0.15 - 0.05 * (i % 3))
    return L


# ==== Level 3: The Armory ==========================================================================
def level3():
    L = Level(3, "The Armory: the gun, the halls of the armory, relic 2", "tiles_cave", 142, 30, "CAVE", cave=True)
    g = L.grid
    L.layout = [
        "x 0-14 the armory floor with the gun at 12; 14-20 stairs; 29, 33 two slow walkers to shoot;",
        "34-38 a pit; 41 checkpoint 301; 49 a third slow walker; 52-55 spikes; 56-62 a climb; 65 relic 2 on a ledge; 74-78 a shaft too deep to land in;",
        "84, 92 two drops; 95 checkpoint 302; 100-106 a crawl; 110-118 chasm with a stepping stone;",
        "126-128 spikes; 136 the exit door.",
    ]
    g.fill(0, 142, 0, 2)
    g.fill(0, 2, 0, 30)
    g.ground(2, 14, 6)
    g.ground(14, 17, 8)
    g.ground(17, 34, 10)
    L.pit("Pit1", 34, 38, 2, 10)
    g.ground(38, 56, 10)
    L.spikes("Spikes1", 52, 55, 10)
    g.ground(56, 59, 12)                 # the climb
    g.ground(59, 72, 14)
    g.fill(65, 67, 14, 16)               # the ledge of relic 2
    g.ground(74, 78, 0)                  # a shaft too deep to land in alive
    g.ground(78, 84, 14)
    g.ground(84, 92, 11)
    g.ground(92, 110, 8)
    L.pit("Chasm1", 110, 118, 2, 8)
    g.fill(113, 115, 2, 9)               # a stepping stone
    L.props = [p for p in L.props if not any(f"position {x} " in p for x in (113, 114))]
    g.ground(118, 140, 8)
    L.spikes("Spikes2", 126, 128, 8)
    g.fill(140, 142, 0, 30)
    # the rock overhead: the armory's low hall, the high galleries, the crawl
    g.fill(2, 20, 14, 30)
    g.fill(20, 56, 18, 30)
    g.fill(56, 84, 22, 30)
    g.fill(84, 142, 19, 30)
    g.fill(118, 142, 16, 19)
    g.fill(100, 106, 9, 19)              # a crawl

    L.start(5.5, 6)
    L.gun(11.5, 6)
    # Slow walkers to learn the gun on: far enough that four shots fell one before it arrives.
    L.walker(2, "Walker1", 29.5, 10)
    L.walker(2, "Walker2", 33, 10)
    L.checkpoint(41.5, 10, felled=["Walker1", "Walker2"])
    L.walker(2, "Walker3", 49, 10)
    L.relic(2, 66, 16.9)
    L.checkpoint(95.5, 8, felled=["Walker1", "Walker2", "Walker3"])
    L.exit(136, 8)
    for x in range(74, 78):
        for y in range(0, 14):
            L.prop("props", "chasm_top" if y == 13 else "chasm", x, y, order=-2)
    for x, y in [(4, 9), (9, 9), (24, 13), (45, 13), (64, 17), (80, 17), (97, 11), (122, 11), (133, 11)]:
        L.torch(x, y)
    L.cave_backdrop(L.cam_start()[0], 136)
    return L


LEVELS = [level1, level2, level3]

if __name__ == "__main__":
    for make in LEVELS:
        print(make().write())
