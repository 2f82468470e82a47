#!/usr/bin/env python3
"""Writes the sound assets under content/sfx and content/chords from the recipes in content/sounds.

Block notes come from the C major pentatonic scale, the key of the level music, so that the board's
hits always sit in the harmony. Run from the repository root and review the diff.
"""
import os

def write(path, text):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        f.write(text)

# Long-ringing hits that come on every beat would pile into a drone; a further hit takes over from the oldest.
MAX_INSTANCES = {"GoalHit": 2}

def clip(name, recipe, volume=1.0):
    limit = f"maxInstances: {MAX_INSTANCES[name]}\n" if name in MAX_INSTANCES else ""
    write(f"content/sfx/{name}.yaml",
          f"type: SoundClip\nclip: {recipe}\nvolume: {volume}\nmixerGroup: {{mixer: audio/Mixer/Effects}}\n{limit}")

for name, recipe, volume in [
    ("EmitTick", "emit-tick", 0.55), ("Toggle", "ui-click", 0.8), ("Turn", "turn", 0.7),
    ("Pickup", "pickup", 0.8), ("Drop", "drop", 0.8), ("Slide", "slide", 0.7),
    ("Teleport", "teleport", 0.8), ("Miss", "miss", 0.6), ("GoalHit", "goal-hit", 0.9),
    ("Pass", "bell@G5", 0.6), ("SeparatorBounce", "kalimba@D5", 0.7), ("CharacterHit", "kalimba@A4", 0.8),
    ("UiConfirm", "ui-confirm", 0.8),
]:
    clip(name, recipe, volume)
# A set plays at its own volume, not its members', so the tick's level is written here.
write("content/sfx/EmitSounds.yaml", "type: SoundSet\nsounds: [{asset: sfx/EmitTick}]\nvolume: 0.55\n")

CHORDS = {
    # name: (instrument, notes)
    "Pentatonic": ("mallet", ["C5", "E5", "G5", "A5", "D6", "C6", "E6"]),
    "PentatonicLow": ("mallet", ["G4", "C5", "D5", "E5", "A5"]),
    "Bells": ("bell", ["E5", "G5", "C6", "D6", "A5"]),
}
for chord, (instrument, notes) in CHORDS.items():
    refs = []
    for n in notes:
        asset = f"{instrument.capitalize()}{n.replace('#', 's')}"
        clip(f"notes/{asset}", f"{instrument}@{n}", 0.75)
        refs.append(f"{{asset: sfx/notes/{asset}}}")
    write(f"content/chords/{chord}.yaml", f"type: Chord\nnotes: [{', '.join(refs)}]\n")
