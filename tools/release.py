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
Archives are repeatable: their entries are sorted and dated at the commit.
"""
import argparse
import datetime
import gzip
import io
import os
import plistlib
import shutil
import subprocess
import sys
import tarfile
import zipfile

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), '..'))
PROJECT = os.path.join(ROOT, 'src', 'Slingjet.Desktop')
PACKAGING = os.path.join(ROOT, 'packaging')
ICONS = os.path.join(PACKAGING, 'icons')
TARGETS = ('linux-x64', 'win-x64', 'osx-arm64', 'osx-x64')
APP_ID = 'org.slingjet.Slingjet'
NAME = 'Slingjet'
HICOLOR_SIZES = (16, 32, 48, 64, 128, 256, 512)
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
    archive = os.path.join(out, top[:-1] + '.tar.gz')
    write_tar(archive, entries, mtime)
    return archive


def windows(published, version, out, mtime):
    top = 'slingjet-%s-win-x64/' % version.replace('+', '-')
    archive = os.path.join(out, top[:-1] + '.zip')
    write_zip(archive, published_entries(published, top), mtime)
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
