#!/usr/bin/env python3
"""Builds the downloads for players: one archive per desktop, each needing no .NET installed.

    python3 tools/release.py                         # every target, into out/release/
    python3 tools/release.py --targets linux-x64     # only some (comma-separated)
    python3 tools/release.py --out DIR

Each target is published self-contained, ReadyToRun and as a single program file (beside it only the native
libraries it opens and the content folder), stamped with the version git gives (see
src/Slingjet.Desktop/GameVersion.targets), then packed:
    linux-x64    slingjet-VERSION-linux-x64.tar.gz: the game, install.sh, share/ (desktop entry, metainfo, icons)
    win-x64      slingjet-VERSION-win-x64.zip: the game with its icon in Slingjet.exe
    osx-arm64    slingjet-VERSION-osx-arm64.zip: Slingjet.app (Info.plist, the .icns, content in Resources)
    osx-x64      the same for Intel Macs
Every download carries THIRD-PARTY-NOTICES.txt (packaging/) and the .NET runtime's own notices beside it, as
DOTNET-THIRD-PARTY-NOTICES.txt: beside the game on Linux (install.sh copies them to share/doc/slingjet) and
Windows, in Contents/Resources on macOS. A library in the published game that the notices do not name stops the
release (see unnoticed()). Archives are repeatable: their entries are sorted and dated at the commit.
"""
import argparse
import datetime
import gzip
import io
import json
import os
import plistlib
import shutil
import struct
import subprocess
import sys
import tarfile
import zipfile
import zlib

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), '..'))
PROJECT = os.path.join(ROOT, 'src', 'Slingjet.Desktop')
PACKAGING = os.path.join(ROOT, 'packaging')
ICONS = os.path.join(PACKAGING, 'icons')
TARGETS = ('linux-x64', 'win-x64', 'osx-arm64', 'osx-x64')
APP_ID = 'org.slingjet.Slingjet'
NAME = 'Slingjet'
HICOLOR_SIZES = (16, 32, 48, 64, 128, 256, 512)
NOTICES = os.path.join(PACKAGING, 'THIRD-PARTY-NOTICES.txt')
NOTICES_NAME = 'THIRD-PARTY-NOTICES.txt'
RUNTIME_NOTICES_NAME = 'DOTNET-THIRD-PARTY-NOTICES.txt'
# Files a publish puts beside the program that are libraries (SDL's is libSDL2-2.0.so.0: a version after .so).
LIBRARY_SUFFIXES = ('.dll', '.so', '.dylib')
# The marker that ends the apphost's placeholder for the single-file bundle's header offset (the .NET host's own).
BUNDLE_SIGNATURE = bytes((0x8b, 0x12, 0x02, 0xb9, 0x6a, 0x61, 0x20, 0x38, 0x72, 0x7b, 0x93, 0x02, 0x14, 0xd7, 0xa0, 0x32,
                          0x13, 0xf5, 0xb9, 0xe6, 0xef, 0xae, 0x33, 0x18, 0xee, 0x3b, 0x2d, 0xce, 0x24, 0xb3, 0x6a, 0xae))
BUNDLE_ASSEMBLY, BUNDLE_NATIVE, BUNDLE_DEPS = 1, 2, 3
# The oldest macOS the .NET runtime's own programs are built for (their LC_BUILD_VERSION).
MACOS_MINIMUM = '12.0'


def run(args, **kw):
    print('+', ' '.join(args), flush=True)
    return subprocess.run(args, check=True, cwd=ROOT, **kw)


def game_version():
    """The version the build would stamp: one answer for every target, asked of the same MSBuild target."""
    out = subprocess.run(['dotnet', 'msbuild', PROJECT, '-nologo', '-t:SlingjetVersion', '-getProperty:SlingjetVersion'],
                         check=True, cwd=ROOT, capture_output=True, text=True).stdout.strip()
    if not out:
        sys.exit('release: the build gave no version')
    return out


def commit_time():
    """Seconds of the commit, the date every archive entry carries (now, outside a clone)."""
    try:
        out = subprocess.run(['git', 'log', '-1', '--format=%ct'], cwd=ROOT, capture_output=True, text=True).stdout.strip()
        return int(out)
    except (OSError, ValueError):
        return int(datetime.datetime.now(datetime.timezone.utc).timestamp())


def publish(rid, dest, version):
    if os.path.exists(dest):
        shutil.rmtree(dest)
    run(['dotnet', 'publish', PROJECT, '-nologo', '-c', 'Release', '-r', rid, '--self-contained', 'true',
         '-p:PublishReadyToRun=true', '-p:PublishSingleFile=true',
         # Line numbers in a crash's stack trace, without loose .pdb files beside the game.
         '-p:DebugType=embedded',
         '-p:SlingjetVersion=' + version, '-o', dest])


def read_bundle(program):
    """The files a single-file program carries inside it, as (kind, name), and its deps.json.

    The header's offset sits just before the bundle signature in the host; the header lists each file's offset,
    size, (from version 6) compressed size, kind and name."""
    with open(program, 'rb') as f:
        data = f.read()
    at = data.find(BUNDLE_SIGNATURE)
    if at < 8:
        sys.exit('release: %s is not a single-file program (no bundle signature)' % program)
    (offset,) = struct.unpack_from('<q', data, at - 8)
    if not 0 < offset < len(data):
        sys.exit('release: %s has no bundle (header offset %d)' % (program, offset))

    def text(pos):
        # A length-prefixed UTF-8 name, its length in 7-bit groups.
        length, shift = 0, 0
        while True:
            byte = data[pos]
            pos += 1
            length |= (byte & 0x7f) << shift
            shift += 7
            if byte < 0x80:
                return data[pos:pos + length].decode('utf-8'), pos + length

    major, _minor, count = struct.unpack_from('<IIi', data, offset)
    if major < 2:
        sys.exit('release: %s has a bundle of version %d, older than this tool reads' % (program, major))
    _bundle_id, pos = text(offset + 12)
    pos += 5 * 8  # deps.json and runtimeconfig.json offset and size, flags: read from the file list instead
    entries, deps = [], None
    for _ in range(count):
        start, size = struct.unpack_from('<qq', data, pos)
        pos += 16
        compressed = 0
        if major >= 6:
            (compressed,) = struct.unpack_from('<q', data, pos)
            pos += 8
        kind = data[pos]
        name, pos = text(pos + 1)
        entries.append((kind, name))
        if kind == BUNDLE_DEPS:
            raw = data[start:start + (compressed or size)]
            deps = json.loads(zlib.decompress(raw, -15) if compressed else raw)
    if deps is None:
        sys.exit('release: %s carries no deps.json' % program)
    return entries, deps


def is_library(name):
    return name.endswith(LIBRARY_SUFFIXES) or '.so.' in name


def shipped_libraries(published, program):
    """Every library the published game has: the assemblies and native libraries inside its program file and the
    libraries beside it. With the program's deps.json, which says whose each is."""
    entries, deps = read_bundle(os.path.join(published, program))
    inside = [name for kind, name in entries if kind in (BUNDLE_ASSEMBLY, BUNDLE_NATIVE)]
    beside = [name for name in sorted(os.listdir(published)) if is_library(name)]
    return inside + beside, deps


def unnoticed(libraries, deps, notices):
    """What the notices text fails to name, one line for each library. A package's library must be named by its
    file name and by the package's id and version (a new version may come under another licence); another's, by
    its file name. The game's own assemblies (its projects, and a ReadyToRun image named after one) are not third
    party, and the runtime's own files are named by the runtime's entry."""
    owners = {}
    for target in deps.get('targets', {}).values():
        for library, assets in target.items():
            for group in ('runtime', 'native'):
                for path in assets.get(group, {}):
                    owners[path.rsplit('/', 1)[-1]] = library
    kinds = {library: info.get('type') for library, info in deps.get('libraries', {}).items()}
    own = {library.split('/')[0] for library, kind in kinds.items() if kind == 'project'}
    missing = []
    for name in libraries:
        owner = owners.get(name)
        kind = kinds.get(owner)
        if kind == 'project' or (name.endswith('.r2r.dll') and name[:-len('.r2r.dll')] in own):
            continue
        if kind == 'runtimepack':
            if 'Microsoft.NETCore.App' not in notices:
                missing.append('%s (the .NET runtime: no entry for Microsoft.NETCore.App)' % name)
            continue
        if name not in notices:
            missing.append('%s (of %s)' % (name, owner or 'no library the deps.json knows'))
        elif kind == 'package':
            package, _, package_version = owner.partition('/')
            if '%s %s' % (package, package_version) not in notices:
                missing.append('%s (its package %s %s is not named)' % (name, package, package_version))
    return sorted(set(missing))


def runtime_notices(deps):
    """The runtime pack's own THIRD-PARTY-NOTICES.TXT, found where the SDK restored the pack, and its version."""
    packs = [library for library, info in deps.get('libraries', {}).items() if info.get('type') == 'runtimepack']
    if len(packs) != 1:
        sys.exit('release: the program names %d runtime packs, not one' % len(packs))
    pack, _, pack_version = packs[0][len('runtimepack.'):].partition('/')
    roots = [os.environ.get('NUGET_PACKAGES'), os.path.join(os.path.expanduser('~'), '.nuget', 'packages')]
    dotnet = shutil.which('dotnet')
    for folder in (os.environ.get('DOTNET_ROOT'), dotnet and os.path.dirname(os.path.realpath(dotnet))):
        if folder:
            roots.append(os.path.join(folder, 'packs'))
    for root in filter(None, roots):
        for name in (pack.lower(), pack):
            path = os.path.join(root, name, pack_version, 'THIRD-PARTY-NOTICES.TXT')
            if os.path.isfile(path):
                return path, pack_version
    sys.exit('release: no THIRD-PARTY-NOTICES.TXT found for the runtime pack %s %s (looked in %s)'
             % (pack, pack_version, ', '.join(filter(None, roots))))


def notices_for(published, program):
    """The two notice files a download carries, as (name, contents), once every library in it is named."""
    with open(NOTICES, encoding='utf-8') as f:
        notices = f.read()
    libraries, deps = shipped_libraries(published, program)
    missing = unnoticed(libraries, deps, notices)
    if missing:
        sys.exit('release: %s does not name these libraries of the published game (add their notices):\n  %s'
                 % (os.path.relpath(NOTICES, ROOT), '\n  '.join(missing)))
    runtime_path, runtime_version = runtime_notices(deps)
    with open(runtime_path, 'rb') as f:
        runtime = f.read()
    return [(NOTICES_NAME, notices.replace('@DOTNET_VERSION@', runtime_version).encode('utf-8')),
            (RUNTIME_NOTICES_NAME, runtime)]


def files_under(folder):
    """Every file below folder as (path, name relative to it), sorted, so archives list them in one order."""
    found = []
    for base, dirs, files in os.walk(folder):
        dirs.sort()
        for f in sorted(files):
            path = os.path.join(base, f)
            found.append((path, os.path.relpath(path, folder).replace(os.sep, '/')))
    return found


def executable(path):
    return os.access(path, os.X_OK)


def write_tar(archive, entries, mtime):
    """entries: (archive name, source path or bytes, executable?)"""
    with open(archive, 'wb') as raw:
        # gzip's own header carries a date too; the commit's keeps the file repeatable.
        with gzip.GzipFile(fileobj=raw, mode='wb', mtime=mtime, filename='') as gz:
            with tarfile.open(fileobj=gz, mode='w', format=tarfile.PAX_FORMAT) as tar:
                folders = set()
                for name, source, is_exe in entries:
                    parts = name.split('/')
                    for i in range(1, len(parts)):
                        folder = '/'.join(parts[:i])
                        if folder not in folders:
                            folders.add(folder)
                            info = tarfile.TarInfo(folder)
                            info.type, info.mode, info.mtime = tarfile.DIRTYPE, 0o755, mtime
                            tar.addfile(info)
                    data = source if isinstance(source, bytes) else open(source, 'rb').read()
                    info = tarfile.TarInfo(name)
                    info.size, info.mode, info.mtime = len(data), 0o755 if is_exe else 0o644, mtime
                    tar.addfile(info, io.BytesIO(data))


def write_zip(archive, entries, mtime):
    stamp = datetime.datetime.fromtimestamp(max(mtime, 315532800), datetime.timezone.utc).timetuple()[:6]
    with zipfile.ZipFile(archive, 'w', zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for name, source, is_exe in entries:
            data = source if isinstance(source, bytes) else open(source, 'rb').read()
            info = zipfile.ZipInfo(name, stamp)
            info.compress_type = zipfile.ZIP_DEFLATED
            # Unix modes in the entry, so the macOS and Linux unzip keep the program runnable.
            info.create_system = 3
            info.external_attr = ((0o100755 if is_exe else 0o100644) & 0xFFFF) << 16
            z.writestr(info, data)


def published_entries(folder, prefix):
    return [(prefix + rel, path, executable(path) and not rel.startswith('content/')) for path, rel in files_under(folder)]


def linux(published, version, out, mtime):
    top = 'slingjet-%s-linux-x64/' % version.replace('+', '-')
    entries = published_entries(published, top)
    entries += [(top + name, data, False) for name, data in notices_for(published, NAME)]
    linux_dir = os.path.join(PACKAGING, 'linux')
    entries.append((top + 'install.sh', os.path.join(linux_dir, 'install.sh'), True))
    entries.append((top + 'share/applications/%s.desktop' % APP_ID, os.path.join(linux_dir, APP_ID + '.desktop'), False))
    date = datetime.datetime.fromtimestamp(mtime, datetime.timezone.utc).strftime('%Y-%m-%d')
    with open(os.path.join(linux_dir, APP_ID + '.metainfo.xml'), encoding='utf-8') as f:
        metainfo = f.read().replace('@VERSION@', version).replace('@DATE@', date)
    entries.append((top + 'share/metainfo/%s.metainfo.xml' % APP_ID, metainfo.encode('utf-8'), False))
    for size in HICOLOR_SIZES:
        entries.append((top + 'share/icons/hicolor/%dx%d/apps/%s.png' % (size, size, APP_ID),
                        os.path.join(ICONS, 'slingjet-%d.png' % size), False))
    entries.sort(key=lambda e: e[0])
    archive = os.path.join(out, top[:-1] + '.tar.gz')
    write_tar(archive, entries, mtime)
    return archive


def windows(published, version, out, mtime):
    top = 'slingjet-%s-win-x64/' % version.replace('+', '-')
    entries = published_entries(published, top)
    entries += [(top + name, data, False) for name, data in notices_for(published, NAME + '.exe')]
    entries.sort(key=lambda e: e[0])
    archive = os.path.join(out, top[:-1] + '.zip')
    write_zip(archive, entries, mtime)
    return archive


def info_plist(version):
    number = version.split('+', 1)[0]
    return plistlib.dumps({
        'CFBundleDevelopmentRegion': 'en',
        'CFBundleDisplayName': NAME,
        'CFBundleExecutable': NAME,
        'CFBundleIconFile': 'slingjet.icns',
        'CFBundleIdentifier': APP_ID,
        'CFBundleInfoDictionaryVersion': '6.0',
        'CFBundleName': NAME,
        'CFBundlePackageType': 'APPL',
        'CFBundleShortVersionString': number,
        'CFBundleVersion': number,
        'LSApplicationCategoryType': 'public.app-category.action-games',
        'LSMinimumSystemVersion': MACOS_MINIMUM,
        'NSHighResolutionCapable': True,
        # The full version text, commit and all, for a bug report.
        'SlingjetVersion': version,
    }, sort_keys=True)


def macos(published, version, rid, out, mtime):
    app = 'Slingjet.app/Contents/'
    entries = []
    for path, rel in files_under(published):
        if rel.startswith('content/'):
            # A bundle keeps its data in Resources; the game looks there when no content sits beside it.
            entries.append((app + 'Resources/' + rel, path, False))
        else:
            entries.append((app + 'MacOS/' + rel, path, executable(path)))
    entries.append((app + 'Resources/slingjet.icns', os.path.join(ICONS, 'slingjet.icns'), False))
    entries += [(app + 'Resources/' + name, data, False) for name, data in notices_for(published, NAME)]
    entries.append((app + 'Info.plist', info_plist(version), False))
    entries.append((app + 'PkgInfo', b'APPL????', False))
    entries.sort(key=lambda e: e[0])
    archive = os.path.join(out, 'slingjet-%s-%s.zip' % (version.replace('+', '-'), rid))
    write_zip(archive, entries, mtime)
    return archive


def main():
    parser = argparse.ArgumentParser(description='Build the player downloads.')
    parser.add_argument('--targets', default=','.join(TARGETS), help='comma-separated, of: ' + ', '.join(TARGETS))
    parser.add_argument('--out', default=os.path.join(ROOT, 'out', 'release'), help='folder of the archives')
    args = parser.parse_args()
    targets = [t.strip() for t in args.targets.split(',') if t.strip()]
    unknown = [t for t in targets if t not in TARGETS]
    if unknown or not targets:
        parser.error('unknown target %s (targets: %s)' % (', '.join(unknown) or '(none)', ', '.join(TARGETS)))

    out = os.path.abspath(args.out)
    os.makedirs(out, exist_ok=True)
    version = game_version()
    mtime = commit_time()
    print('Slingjet', version, flush=True)
    made = []
    for rid in targets:
        published = os.path.join(out, 'publish', rid)
        publish(rid, published, version)
        if rid == 'linux-x64':
            made.append(linux(published, version, out, mtime))
        elif rid == 'win-x64':
            made.append(windows(published, version, out, mtime))
        else:
            made.append(macos(published, version, rid, out, mtime))
    for archive in made:
        print('%s  %.1f MB' % (archive, os.path.getsize(archive) / 1e6))


if __name__ == '__main__':
    main()
