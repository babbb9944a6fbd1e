#!/usr/bin/env python3
# Writes content/scenes/MainMenu.scene.json and VRMenu.scene.json: the two menus are long
# and regular (ten level buttons, five screens), so they are made here and committed.
import os, runpy
here = os.path.dirname(os.path.abspath(__file__))
runpy.run_path(os.path.join(here, "mainmenu.py"))
runpy.run_path(os.path.join(here, "vrmenu.py"))
