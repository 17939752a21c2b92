#!/usr/bin/env python3
"""Writes the hand-made levels (assets/Levels/LevelNN.json) from the short descriptions below.

Coordinates are (z, y) in the plane of play: +z ahead (to the right on screen), +y up. Pieces are the
templates in assets/Levels/Pieces. Run from the repository root: python3 tools/Levels/build_levels.py
"""
import json, math, os

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "Levels")


class Level:
    def __init__(self, name, start, force, kill_y, exit_z):
        self.name = name
        self.children = []
        self.mods = []
        self.start = start
        self.force = force
        self.kill_y = kill_y
        self.exit = (exit_z, start[1])
        self.count = {}
        self.tutorial = None
        self.props = []

    def prop(self, template, z, y):
        """A decoration behind the course; the level shows at most one of its props (from level 8 on, even levels)."""
        name = self._name(template)
        self.children.append({"template": "Props/" + template, "name": name, "active": False, "position": [-1.8, y, z]})
        self.props.append({"ref": name})

    def _name(self, base):
        n = self.count.get(base, 0) + 1
        self.count[base] = n
        return f"{base}{n}"

    def add(self, template, z, y, scale=None, rot=0.0, name=None, **extra):
        node = {"template": "Levels/Pieces/" + template, "name": name or self._name(template), "position": [0, round(y, 3), round(z, 3)]}
        if rot:
            node["rotation"] = [round(rot, 2), 0, 0]
        if scale:
            node["scale"] = scale
        node.update(extra)
        self.children.append(node)
        return node

    def block(self, z0, z1, top, depth=1.0):
        """A floor block from z0 to z1 whose top is at height top."""
        return self.add("Block", (z0 + z1) / 2, top - depth / 2, [2, depth, round(z1 - z0, 3)])

    def wall(self, z, bottom, top, thick=0.4):
        return self.add("Wall", z, (bottom + top) / 2, [2, round(top - bottom, 3), thick])

    def ramp(self, z0, y0, z1, y1):
        """A plank whose top runs from (z0, y0) to (z1, y1)."""
        length = math.hypot(z1 - z0, y1 - y0)
        angle = math.degrees(math.atan2(y0 - y1, z1 - z0))  # a positive turn about X tilts it down ahead
        return self.add("Ramp", (z0 + z1) / 2, (y0 + y1) / 2, [1, 1, round(length, 3)], rot=angle)

    def flipper(self, z, y, hinge=False, **fields):
        node = self.add("FlipperHinge" if hinge else "Flipper", z, y)
        if fields:
            node["overrides"] = [{"path": "", "type": "clFlipperHinge" if hinge else "clFlipper", "fields": fields}]
        return node

    def cup(self, z, y):
        return self.add("Cup", z, y, name="Cup")

    def curve(self, z, y, scale=1.0):
        return self.add("CurvedTrack", z, y, [1, scale, scale] if scale != 1.0 else None)

    def death_zone(self, z0, z1, y):
        return self.add("DeathZone", (z0 + z1) / 2, y, [2, 0.6, round(z1 - z0, 3)])

    def mod(self, kind, z, y, rot=0.0, **settings):
        pivot = self._name("ModSlot")
        node = {"name": pivot, "position": [0, y, z]}
        if rot:
            node["rotation"] = [rot, 0, 0]
        self.children.append(node)
        slot = {"spawnPoint": {"ref": pivot}, "modType": kind}
        slot.update(settings)
        self.mods.append(slot)

    def hint(self, text, z, y, size=0.14, name="Hint", active=False):
        node = {"name": name, "active": active, "position": [1.5, y, z],
                "components": [{"type": "TextMesh", "text": text, "fontSize": 40, "characterSize": size,
                                "anchor": "MiddleCenter", "alignment": "Center", "color": "#ffffff",
                                # A soft drop shadow keeps the white text readable over a bright sky.
                                "shadowColor": "#00000070", "faceCamera": True}]}
        self.children.append(node)
        return node

    def write(self, fly_start=None, camera_look=None, note=""):
        pivots = [
            {"name": "Start", "position": [0, self.start[1], self.start[0]]},
            {"name": "Exit", "position": [0, self.exit[1], self.exit[0]]},
            {"name": "KillY", "position": [0, self.kill_y, self.start[0]]},
        ]
        if fly_start:
            pivots.append({"name": "FlyByStart", "position": [0, fly_start[1], fly_start[0]]})
        platform = {
            "type": "clPlatformBase", "platformType": "HARDCODED",
            "playerStartPos": {"ref": "Start"}, "playerExitPos": {"ref": "Exit"}, "pivotKillY": {"ref": "KillY"},
            "playerStartForce": [0, 0, self.force],
            "stages": [{"stagePivot": {"ref": "Start"}, "interestPivot": {"ref": "Exit"}}],
            "mods": self.mods,
            "props": self.props,
            # Nearer than the default fly-over, so the whole course reads on a portrait screen.
            "overrideFlyByViewOffset": True, "flyByViewOffset": [38, 3, 1],
        }
        if fly_start:
            platform["flyByStart"] = {"ref": "FlyByStart"}
        if camera_look:
            platform["camLookOffset"] = list(camera_look)
        if self.tutorial:
            platform["tutorialRoot"] = {"ref": self.tutorial}
        level = {"name": self.name, "tag": "Platform", "components": [platform], "children": pivots + self.children}
        path = os.path.join(OUT, self.name + ".json")
        with open(path, "w") as f:
            f.write("// " + note + "\n// Written by tools/Levels/build_levels.py; edit the description there.\n")
            f.write(json.dumps(level, indent=1))
            f.write("\n")


def start_ledge(L, top=4.0, ramp_to=(6.3, 2.45), curved=False):
    """The start: a ledge with a back wall, then a ramp (or a curved slide) down to ramp_to."""
    L.block(-3.0, 3.0, top)
    L.wall(-3.2, top, top + 3)
    if curved:
        L.add("CurvedSlide", 3.0, ramp_to[1], [1, round(top - ramp_to[1], 3), round(ramp_to[0] - 3.0, 3)])
    else:
        L.ramp(3.0, top, ramp_to[0], ramp_to[1])


def start_props(L):
    """The decorations behind the start ledge; every level offers the same three."""
    L.prop("Crate", 1.5, 4.6)
    L.prop("Lamp", -2.0, 4.0)
    L.prop("Sign", 4.0, 3.8)


REST = 40.0      # the paddle's slope at rest, degrees below level
PADDLE = 3.0     # hinge to tip


def catapult(L, hinge_z, hinge_y, hinge=False, stop=True, **fields):
    """A flipper whose paddle slopes down ahead of its hinge; a stop just past the tip holds what rolls down
    it, so a piece settles in the cradle until the player throws it."""
    L.flipper(hinge_z, hinge_y, hinge=hinge, **fields)
    a = math.radians(REST)
    tip_z = hinge_z + PADDLE * math.cos(a)
    tip_y = hinge_y - PADDLE * math.sin(a)
    if stop:
        # The stop leans along the throw, square to the paddle: it holds what rolls down and lets the throw slide off it.
        down = (math.cos(a), -math.sin(a))
        throw = (math.sin(a), math.cos(a))
        cz = hinge_z + down[0] * 3.36 + throw[0] * 0.8
        cy = hinge_y + down[1] * 3.36 + throw[1] * 0.8
        L.add("Wall", cz, cy, [2, 1.3, 0.4], rot=REST, name=L._name("Stop"))
        # Where a track coming back from ahead should start: the stop's top corner on the cradle's side, so what
        # rolls back drops straight into the cradle.
        return cz + throw[0] * 0.65 - down[0] * 0.2, cy + throw[1] * 0.65 - down[1] * 0.2
    return tip_z, tip_y


def level01():
    L = Level("Level01", start=(-1.0, 4.5), force=3.0, kill_y=-6.0, exit_z=17.0)
    start_ledge(L)
    sz, sy = catapult(L, 6.5, 2.3)
    # What falls short rolls back into the cradle: this level can only be won.
    L.ramp(sz, sy, 13.4, 1.4)
    L.cup(15.1, 1.4)
    L.hint("HOLD to flip the ball into the cup", 7.5, 6.2, name="Hint")
    L.tutorial = "Hint"
    start_props(L)
    L.write(note="Level 1: hold to raise the flipper and throw the ball into the cup.")


def level02():
    L = Level("Level02", start=(-1.0, 4.5), force=3.0, kill_y=-6.0, exit_z=28.0)
    start_ledge(L)
    sz, sy = catapult(L, 6.5, 2.3)
    # A short throw rolls back to the first flipper; a good one lands on the second and rolls into its cradle.
    L.ramp(sz, sy, 16.4, 2.1)
    sz2, sy2 = catapult(L, 16.5, 2.2)
    L.ramp(sz2, sy2, 24.0, 2.6)
    L.cup(25.7, 2.6)
    start_props(L)
    L.write(note="Level 2: two flippers in a chain; let go between the throws.")


def level03():
    L = Level("Level03", start=(-1.0, 4.5), force=3.0, kill_y=-5.0, exit_z=26.0)
    start_ledge(L, curved=True)
    catapult(L, 6.5, 2.3)
    # The gap: nothing under it but the fall.
    L.block(14.5, 21.0, 2.2)
    L.ramp(21.0, 2.2, 22.6, 1.6)
    L.cup(24.2, 0.6)
    start_props(L)
    L.write(note="Level 3: throw the ball over a gap.")


def level04():
    L = Level("Level04", start=(-1.0, 4.5), force=3.0, kill_y=-6.0, exit_z=26.0)
    start_ledge(L, curved=True)
    sz, sy = catapult(L, 6.5, 2.3)
    # The throw hits a tall wall and drops into a pit; the fan's column of air lifts it over.
    L.block(sz - 0.3, 14.0, -1.0)
    L.wall(14.2, -1.0, 7.0)
    L.mod("FAN", 12.6, -1.0, rot=12, fanForce=12)
    L.block(14.4, 19.0, 2.0)
    L.ramp(19.0, 2.0, 20.6, 1.6)
    L.cup(22.2, 0.6)
    start_props(L)
    L.write(note="Level 4: a fan lifts the ball over the wall.")


def level05():
    L = Level("Level05", start=(-1.0, 4.5), force=3.0, kill_y=-6.0, exit_z=28.0)
    start_ledge(L, curved=True)
    catapult(L, 6.5, 2.3, hinge=True)
    # A gap too wide for the throw alone; the magnet by the cup pulls in a ball that comes near enough.
    L.cup(22.2, 0.0)
    L.mod("MAGNET", 22.2, 3.2, magnetForce=8, magnetRadius=5.5, magnetRepel=False)
    start_props(L)
    L.write(note="Level 5: a magnet pulls the ball into the cup.")


def level06():
    L = Level("Level06", start=(-1.0, 4.5), force=3.0, kill_y=-8.0, exit_z=30.0)
    start_ledge(L, curved=True)
    catapult(L, 6.5, 2.3, hinge=True)
    # The second flipper stands across a gap with a death zone at its bottom; the zone ends where the block
    # under the flipper begins, so their faces do not fight on screen.
    L.death_zone(10.0, 14.95, -2.5)
    sz2, sy2 = catapult(L, 17.5, 2.4, hinge=True)
    L.block(15.0, 17.1, 2.0, depth=5.0)
    L.ramp(sz2, sy2, 24.0, 3.0)
    L.cup(25.7, 3.0)
    start_props(L)
    L.write(note="Level 6: two hinge flippers over a death zone.")


if __name__ == "__main__":
    for f in (level01, level02, level03, level04, level05, level06):
        f()
    print("levels written to", os.path.normpath(OUT))
