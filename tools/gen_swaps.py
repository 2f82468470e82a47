#!/usr/bin/env python3
"""Writes the colour, direction and orientation tables under content/swaps from the art names.

The tables are plain content; this script only saves typing them. Run it from the repository root
after renaming sprites, then review the diff.
"""
import os

COLORS = ["white", "red", "orange", "black", "blue"]
DIRS = ["up", "right", "down", "left"]
# Trail and particle tints per ball colour (the white ball's ribbon is a warm grey so it shows).
TINTS = {"white": "#D8CEC2", "red": "#CC3B3B", "orange": "#F5AA42", "black": "#39343F", "blue": "#3D8FD9"}
# The colour-blind palette: red becomes a blue, orange a deeper amber and blue a dark brick, which
# keep every pair of the five at a CIEDE2000 distance of 25 or more in normal vision and under
# protanopia, deuteranopia and tritanopia (tools/colour_check.py). The art of those colours is
# recoloured to match when it is drawn.
COLOUR_BLIND = {"red": "#3B6FCC", "orange": "#D98200", "blue": "#8B2903"}

def write(path, text):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        f.write(text)

def colored_sprite(name, pattern):
    body = "".join(f"{c}: {pattern.format(color=c)}\n" for c in COLORS)
    write(f"content/swaps/{name}.yaml", f"type: ColoredSprite\n{body}")

for c in COLORS:
    blind = f"colourBlind: \"{COLOUR_BLIND[c]}\"\n" if c in COLOUR_BLIND else ""
    write(f"content/colors/{c.capitalize()}.yaml", f"type: ColorContainer\ncolor: \"{TINTS[c]}\"\n{blind}")

colored_sprite("BallSprite", "ball_{color}")
trail_sprite = "".join(f"{c}: trail_{c}\n" for c in COLORS)
write("content/swaps/TrailSprite.yaml", f"type: ColoredTrailSprite\n{trail_sprite}")
colored_sprite("SeparatorH", "separator_{color}_h")
colored_sprite("SeparatorV", "separator_{color}_v")
colored_sprite("GoalDark", "goal_{color}_dark")
colored_sprite("GoalLit", "goal_{color}_lit")
colored_sprite("GoalMiss", "goal_miss_{color}")
colored_sprite("Character", "character_{color}")
colored_sprite("Spot", "spot_{color}")
for n in (1, 2, 3):
    colored_sprite(f"TotemSlice{n}", "totem_slice%d_{color}" % n)

trail = "".join(f"{c}: {{asset: colors/{c.capitalize()}}}\n" for c in COLORS)
write("content/swaps/TrailColor.yaml", f"type: ColoredTrail\n{trail}")
write("content/swaps/ParticleColor.yaml", f"type: ColoredParticle\n{trail}")

for state in ("idle", "active"):
    for c in COLORS:
        body = "".join(f"{d}: emitter_{c}_{d}_{state}\n" for d in DIRS)
        write(f"content/swaps/Emitter{state.capitalize()}{c.capitalize()}.yaml", f"type: RotatedSprite\n{body}")
    body = "".join(f"{c}: {{asset: swaps/Emitter{state.capitalize()}{c.capitalize()}}}\n" for c in COLORS)
    write(f"content/swaps/Emitter{state.capitalize()}.yaml", f"type: ColoredRotatedSprite\n{body}")
write("content/swaps/ApplyDirection.yaml", "type: RotatedSwapApply\n")

half = "up: block_half_ne_rot\nright: block_half_se_rot\ndown: block_half_sw_rot\nleft: block_half_nw_rot\n"
write("content/swaps/HalfBlock.yaml", f"type: RotatedSprite\n{half}")
quarter = "".join(f"{d}: block_quarter_{d}_rot\n" for d in DIRS)
write("content/swaps/QuarterBlock.yaml", f"type: RotatedSprite\n{quarter}")
write("content/swaps/Portal.yaml", "type: RotatedSprite\nup: portal_ne\nright: portal_se\ndown: portal_sw\nleft: portal_nw\n")
write("content/swaps/Slider.yaml", "type: PositionalSprite\nhorizontal: slider_h\nvertical: slider_v\n")
