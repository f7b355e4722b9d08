#!/usr/bin/env python3
"""Runs every content script of this folder in the order their inputs need (the mini-boss into Stage_1 before the
stages made from it, Stage_2 before the later stages, which take its set pieces; the shared sprite sheets and materials before the scenes that name them). Run from
the repository root: `python3 tools/content/build_content.py` rewrites all generated content, and `--check`
writes nothing and exits 1 when any committed file is not what its script writes (CI runs it so)."""
import os
import subprocess
import sys

SCRIPTS = [
    "make_menu_art.py", "make_squirt.py", "make_jets.py", "make_flamethrower.py", "make_bomber.py",
    "make_miniboss.py", "make_stage2.py", "make_stages.py", "make_mapbench.py",
    "make_hub.py", "make_shop.py", "make_loadout.py", "make_options.py", "make_prestige.py",
    "make_bestiary.py", "make_showrooms.py", "make_social.py", "make_friends_to_beat.py",
    "make_tournament_gc.py", "make_trophy.py", "make_game_service.py", "make_coop.py",
]


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    listed = sorted(f for f in os.listdir(here) if f.startswith("make_") and f.endswith(".py"))
    missing = sorted(set(listed) - set(SCRIPTS))
    if missing:
        print("build_content.py: scripts not in its list (add them in the order their inputs need): " + ", ".join(missing))
        return 1
    args = ["--check"] if "--check" in sys.argv[1:] else []
    failed = []
    for script in SCRIPTS:
        result = subprocess.run([sys.executable, os.path.join(here, script)] + args)
        if result.returncode != 0:
            failed.append(script)
    if failed:
        print("build_content.py: failed: " + ", ".join(failed))
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
