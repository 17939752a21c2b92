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
                                "anchor": "MiddleCenter", "alignment": "Center", "color": "#ffffff", "faceCamera": True}]}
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


def start_ledge(L, top=4.0, ramp_to=(7.0, 1.0)):
    """The start: a ledge with a back wall, then a ramp down to ramp_to."""
    L.block(-3.0, 3.0, top)
    L.wall(-3.2, top, top + 3)
    L.ramp(3.0, top, ramp_to[0], ramp_to[1])


def catapult(L, hinge_z, hinge_y, hinge=False, **fields):
    """A flipper whose paddle reaches back 3 units from its hinge, with a stop just past the hinge so a piece
    rolling in settles in the cradle at the paddle's tip."""
    L.flipper(hinge_z, hinge_y, hinge=hinge, **fields)


def level01():
    L = Level("Level01", start=(-1.0, 4.5), force=3.0, kill_y=-6.0, exit_z=19.0)
    start_ledge(L, 4.0, (7.0, 1.1))
    catapult(L, 10.5, 1.5)
    # What falls short rolls back into the cradle: this level can only be won.
    L.ramp(10.7, 1.6, 15.2, 2.6)
    L.cup(16.9, 2.6)
    L.wall(19.6, 2.6, 9.0)
    L.hint("HOLD to raise the flipper", 9.0, 6.2, name="Hint")
    L.tutorial = "Hint"
    L.write(note="Level 1: hold to raise the flipper and throw the ball into the cup.")


def level02():
    L = Level("Level02", start=(-1.0, 4.5), force=3.0, kill_y=-7.0, exit_z=32.0)
    start_ledge(L, 4.0, (7.0, 1.1))
    catapult(L, 10.5, 1.5)
    L.wall(11.1, -1.0, 2.3)
    # Between the two flippers the course funnels into the second cradle.
    L.ramp(11.3, 2.3, 17.4, -0.5)
    catapult(L, 20.9, -0.1)
    L.ramp(21.1, 0.0, 26.0, 1.2)
    L.cup(27.7, 1.2)
    L.wall(30.4, 1.2, 8.0)
    L.write(note="Level 2: two flippers in a chain; let go between the throws.")


def level03():
    L = Level("Level03", start=(-1.0, 4.5), force=3.0, kill_y=-5.0, exit_z=30.0)
    start_ledge(L, 4.0, (7.0, 1.1))
    catapult(L, 10.5, 1.5)
    L.wall(11.1, -1.0, 2.3)
    # The gap: nothing under it but the fall.
    L.block(18.0, 23.5, 2.0)
    L.ramp(23.5, 2.0, 26.0, 1.2)
    L.cup(27.7, 1.2)
    L.wall(30.4, 1.2, 8.0)
    L.write(note="Level 3: throw the ball over a gap.")


def level04():
    L = Level("Level04", start=(-1.0, 4.5), force=3.0, kill_y=-6.0, exit_z=30.0)
    start_ledge(L, 4.0, (7.0, 1.1))
    catapult(L, 10.5, 1.5)
    L.ramp(10.7, 1.6, 15.0, 0.6)
    L.block(15.0, 19.6, 0.6)
    # A tall wall that only the fan's column of air gets the ball over.
    L.wall(19.8, 0.6, 7.5)
    L.mod("FAN", 17.8, 0.7, rot=12, fanForce=30)
    L.block(20.0, 24.5, 2.0)
    L.ramp(24.5, 2.0, 26.0, 1.2)
    L.cup(27.7, 1.2)
    L.wall(30.4, 1.2, 9.0)
    L.write(note="Level 4: a fan lifts the ball over the wall.")


def level05():
    L = Level("Level05", start=(-1.0, 4.5), force=3.0, kill_y=-6.0, exit_z=32.0)
    start_ledge(L, 4.0, (7.0, 1.1))
    catapult(L, 10.5, 1.5, hinge=True)
    L.wall(11.1, -1.0, 2.3)
    L.block(12.0, 15.0, -1.0)
    # A wide gap; the magnet by the cup pulls a ball that comes near enough.
    L.cup(25.0, 0.5)
    L.block(26.9, 30.0, 0.5)
    L.wall(30.2, 0.5, 8.0)
    L.mod("MAGNET", 25.0, 2.2, magnetForce=14, magnetRadius=6.5, magnetRepel=False)
    L.write(note="Level 5: a magnet pulls the ball into the cup.")


def level06():
    L = Level("Level06", start=(-1.0, 4.5), force=3.0, kill_y=-8.0, exit_z=36.0)
    start_ledge(L, 4.0, (7.0, 1.1))
    catapult(L, 10.5, 1.5, hinge=True)
    L.wall(11.1, -1.0, 2.3)
    L.ramp(11.3, 2.3, 17.4, -0.5)
    catapult(L, 20.9, -0.1, hinge=True)
    # Under the second throw lies a death zone.
    L.death_zone(21.5, 28.0, -3.0)
    L.block(28.0, 31.0, 1.5)
    L.cup(32.0, 1.5)
    L.wall(34.7, 1.5, 8.0)
    L.write(note="Level 6: two hinge flippers over a death zone.")


if __name__ == "__main__":
    for f in (level01, level02, level03, level04, level05, level06):
        f()
    print("levels written to", os.path.normpath(OUT))
