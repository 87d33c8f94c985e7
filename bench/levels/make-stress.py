#!/usr/bin/env python3
"""Writes the stress levels of the `stress` benchmark: stress.json (blocks of apartments, some
10,000 bricks once demolished) and stress-4x.json (four such quarters). Both keep 60 townspeople
in a ring round the creature, close enough to shoot. Not in levels/build.json: the benchmark
loads them by path. Run from the repository root: python3 bench/levels/make-stress.py"""
import json, math, pathlib

here = pathlib.Path(__file__).parent
first_town = json.loads((here / "../../levels/01-first-town.json").read_text())["objects"]

# Every manager a town's components call on (a level without one makes each call search the
# whole world for it), the UI, creature, camera, sun and ground, then the central crossing.
kept_ids = ["gameplay", "scenes", "canvas", "menus", "floating", "joystick", "people", "buildings", "particles",
            "kills", "indicators", "player", "camera", "cameraBody", "shake", "sun", "ground", "berries"]
kept_names = ["Crossing", "Main Street N0"]

def level(name, quarters, cols, rows):
    by_id = {o["id"]: o for o in first_town if "id" in o}
    by_name = {o["name"]: o for o in first_town if "name" in o and "id" not in o}
    # The first town's own objects, as they are there.
    objects = [json.loads(json.dumps(by_id[i])) for i in kept_ids] + [json.loads(json.dumps(by_name[n])) for n in kept_names]
    people_ids = []
    for obj in objects:
        if obj.get("id") == "player":
            obj["position"] = [0, 0, 0]
        if obj.get("id") == "scenes":
            obj["components"]["ScenesManager"] = {"currentLevelID": 0, "nextLevelID": 0}
        if obj.get("id") == "camera":
            obj["position"] = [0, 0, 0]
    n = 0
    # Quarters of cols × rows apartment blocks, the creature at the crossing in the middle.
    for q in range(quarters):
        qx, qz = [(1, 1), (-1, 1), (1, -1), (-1, -1)][q]
        for c in range(cols):
            for r in range(rows):
                x = qx * (14 + c * 10)
                z = qz * (14 + r * 10)
                objects.append({"template": "Apartments", "name": f"Block {n}", "position": [x, 0, z]})
                n += 1
    # Sixty shooters in two rings, all within aiming distance of the creature.
    for i in range(60):
        radius = 7 if i % 2 == 0 else 10
        angle = i * 2 * math.pi / 60
        pid = f"person{i + 1}"
        people_ids.append("@" + pid)
        objects.append({"id": pid, "template": ["Person", "Person Blue", "Person Yellow"][i % 3], "name": f"Person {i + 1}",
                        "position": [round(radius * math.sin(angle), 2), 0, round(radius * math.cos(angle), 2)],
                        "rotation": [0, round(math.degrees(angle) + 180, 1) % 360, 0],
                        "components": {"PeopleAgentAim": {"target": "@player", "distanceRequest": 22}, "PeopleAgentAttack": {"cooldown": 1}}})
    for obj in objects:
        if obj.get("id") == "people":
            obj["components"]["PeopleAgentSpawner"]["agents"] = people_ids
            obj["components"]["PeopleAgentSpawner"]["bulletPool"]["maxCapacity"] = 400
    text = "{\n  \"name\": \"%s\",\n  \"objects\": [\n" % name
    text += ",\n".join("    " + json.dumps(o) for o in objects)
    text += "\n  ]\n}\n"
    return text

(here / "stress.json").write_text(level("Stress", 1, 8, 4))
(here / "stress-4x.json").write_text(level("Stress 4x", 4, 8, 4))
