"""Sprite sheet builder: packs frames into rows and writes NAME.png + NAME.json."""
import json
import os

from pixel import Canvas, write_png

PIXELS_PER_UNIT = 16


class Sheet:
    def __init__(self, name, width=None):
        self.name = name
        self.width = width      # fixed sheet width in pixels, or None to fit
        self.frames = []        # (name, canvas, pivot, extra)
        self.clips = []
        self.new_row_marks = set()
        self.extra = {}

    def add(self, name, canvas, pivot=(0.5, 0.5), border=None, new_row=False):
        assert all(f[0] != name for f in self.frames), 'duplicate frame ' + name
        extra = {}
        if border is not None:
            extra['border'] = list(border)
        if new_row:
            self.new_row_marks.add(len(self.frames))
        self.frames.append((name, canvas, pivot, extra))
        return name

    def add_clip(self, name, frames, fps, loop, events=None):
        names = [f[0] for f in self.frames]
        for f in frames:
            assert f in names, 'clip %s uses unknown frame %s' % (name, f)
        clip = {'name': name, 'frames': list(frames), 'fps': fps, 'loop': loop}
        if events:
            clip['events'] = events
        self.clips.append(clip)

    def anim(self, clip, canvases, fps, loop, pivot=(0.5, 0.5), events=None):
        """Add frames clip_0..clip_n and a clip using them, on a fresh row."""
        names = []
        for i, cv in enumerate(canvases):
            names.append(self.add('%s_%d' % (clip, i), cv, pivot, new_row=(i == 0)))
        self.add_clip(clip, names, fps, loop, events)
        return names

    # -- packing --------------------------------------------------------
    def layout(self):
        max_w = self.width or max(256, max(f[1].w for f in self.frames))
        if self.width is None:
            # narrowest power-of-two-ish width that keeps rows reasonable
            total = sum(f[1].w * f[1].h for f in self.frames)
            widest = max(f[1].w for f in self.frames)
            max_w = max(widest, 64)
            while max_w * max_w < total * 1.6 and max_w < 1024:
                max_w *= 2
        pos = []
        x = y = row_h = 0
        prev_size = None
        for i, (name, cv, pivot, extra) in enumerate(self.frames):
            size = (cv.w, cv.h)
            wrap = x + cv.w > max_w
            if x > 0 and (wrap or i in self.new_row_marks or (prev_size and prev_size[1] != cv.h)):
                x = 0
                y += row_h
                row_h = 0
            pos.append((x, y))
            x += cv.w
            row_h = max(row_h, cv.h)
            prev_size = size
        width = self.width or max(p[0] + f[1].w for p, f in zip(pos, self.frames))
        height = y + row_h
        return pos, width, height

    def write(self, out_dir):
        pos, w, h = self.layout()
        img = Canvas(w, h)
        frames = []
        for (x, y), (name, cv, pivot, extra) in zip(pos, self.frames):
            for j in range(cv.h):
                for i in range(cv.w):
                    p = cv.px[j * cv.w + i]
                    if p[3]:
                        img.px[(y + j) * w + x + i] = p
            entry = {'name': name, 'x': x, 'y': y, 'w': cv.w, 'h': cv.h,
                     'pivot': [round(pivot[0], 4), round(pivot[1], 4)]}
            entry.update(extra)
            frames.append(entry)
        desc = {'image': self.name + '.png', 'pixelsPerUnit': PIXELS_PER_UNIT, 'frames': frames}
        desc.update(self.extra)
        if self.clips:
            desc['clips'] = self.clips
        write_png(os.path.join(out_dir, self.name + '.png'), img)
        with open(os.path.join(out_dir, self.name + '.json'), 'w') as f:
            f.write(format_json(desc))
        return desc


def format_json(desc):
    """One frame or clip per line: readable diffs, still plain JSON."""
    lines = ['{']
    keys = list(desc.keys())
    for k_i, k in enumerate(keys):
        v = desc[k]
        comma = ',' if k_i < len(keys) - 1 else ''
        if isinstance(v, list) and v and isinstance(v[0], dict):
            lines.append('  %s: [' % json.dumps(k))
            for i, item in enumerate(v):
                c2 = ',' if i < len(v) - 1 else ''
                lines.append('    %s%s' % (json.dumps(item), c2))
            lines.append('  ]%s' % comma)
        else:
            lines.append('  %s: %s%s' % (json.dumps(k), json.dumps(v), comma))
    lines.append('}')
    return '\n'.join(lines) + '\n'
