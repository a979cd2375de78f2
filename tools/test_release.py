"""The release tool's notices check: a library the game ships without a notice must stop the release.

    python3 -m unittest discover -s tools -p 'test_*.py'
"""
import os
import sys
import unittest

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import release  # noqa: E402

# The published Linux game's libraries, as a self-contained single-file publish's deps.json lists them (the
# runtime cut to three files): its own projects, the runtime, its packages and the patched physics reference.
DEPS = {
    'targets': {'.NETCoreApp,Version=v10.0': {}, '.NETCoreApp,Version=v10.0/linux-x64': {
        'Slingjet/0.0.0': {'runtime': {'Slingjet.dll': {}}},
        'runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/10.0.12': {
            'runtime': {'System.Private.CoreLib.dll': {}, 'mscorlib.dll': {}}, 'native': {'libclrjit.so': {}}},
        'Slingjet.Engine/1.0.0': {'runtime': {'Slingjet.Engine.dll': {}}},
        'MonoGame.Framework.DesktopGL/3.8.6': {'runtime': {'lib/net8.0/MonoGame.Framework.dll': {}}},
        'MonoGame.Library.OpenAL/1.24.3.4': {'native': {'runtimes/linux-x64/native/libopenal.so': {}}},
        'MonoGame.Library.SDL/2.32.10.2': {'native': {'runtimes/linux-x64/native/libSDL2-2.0.so.0': {}}},
        'NVorbis/0.10.5': {'runtime': {'lib/netstandard2.0/NVorbis.dll': {}}},
        'StbImageSharp/2.30.16': {'runtime': {'lib/net8.0/StbImageSharp.dll': {}}},
        'Aether.Physics2D/2.2.0.0': {'runtime': {'Aether.Physics2D.dll': {}}},
    }},
    'libraries': {
        'Slingjet/0.0.0': {'type': 'project'},
        'runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/10.0.12': {'type': 'runtimepack'},
        'Slingjet.Engine/1.0.0': {'type': 'project'},
        'MonoGame.Framework.DesktopGL/3.8.6': {'type': 'package'},
        'MonoGame.Library.OpenAL/1.24.3.4': {'type': 'package'},
        'MonoGame.Library.SDL/2.32.10.2': {'type': 'package'},
        'NVorbis/0.10.5': {'type': 'package'},
        'StbImageSharp/2.30.16': {'type': 'package'},
        'Aether.Physics2D/2.2.0.0': {'type': 'reference'},
    },
}
SHIPPED = ['Slingjet.dll', 'Slingjet.Engine.dll', 'Slingjet.r2r.dll', 'System.Private.CoreLib.dll', 'mscorlib.dll',
           'libclrjit.so', 'MonoGame.Framework.dll', 'NVorbis.dll', 'StbImageSharp.dll', 'Aether.Physics2D.dll',
           'libSDL2-2.0.so.0', 'libopenal.so']
NOTICES = '''1. .NET runtime, Microsoft.NETCore.App @DOTNET_VERSION@
2. MonoGame.Framework.DesktopGL 3.8.6, MonoGame.Framework.dll
3. NVorbis 0.10.5, NVorbis.dll
4. StbImageSharp 2.30.16, StbImageSharp.dll
5. Aether.Physics2D 2.2.0, Aether.Physics2D.dll
6. SDL, from MonoGame.Library.SDL 2.32.10.2: libSDL2-2.0.so.0
7. OpenAL Soft, from MonoGame.Library.OpenAL 1.24.3.4: libopenal.so
'''


class UnnoticedTests(unittest.TestCase):
    def test_every_library_named_passes(self):
        self.assertEqual(release.unnoticed(SHIPPED, DEPS, NOTICES), [])

    def test_a_missing_or_outdated_entry_is_reported(self):
        cases = [
            ('managed package gone', NOTICES.replace('3. NVorbis 0.10.5, NVorbis.dll\n', ''), 'NVorbis.dll'),
            ('native library gone', NOTICES.replace(': libSDL2-2.0.so.0', ''), 'libSDL2-2.0.so.0'),
            ('package of another version', NOTICES.replace('NVorbis 0.10.5', 'NVorbis 0.10.4'), 'NVorbis.dll'),
            ('reference gone', NOTICES.replace('Aether.Physics2D.dll', ''), 'Aether.Physics2D.dll'),
            ('runtime gone', NOTICES.replace('Microsoft.NETCore.App', '.NET'), 'libclrjit.so'),
        ]
        for what, notices, library in cases:
            with self.subTest(what):
                missing = release.unnoticed(SHIPPED, DEPS, notices)
                self.assertTrue(any(line.startswith(library + ' ') for line in missing), missing)

    def test_a_library_the_deps_do_not_know_must_be_named(self):
        # A native library dropped beside the program by hand or by a build step that no package declares.
        missing = release.unnoticed(SHIPPED + ['libextra.so'], DEPS, NOTICES)
        self.assertEqual(missing, ['libextra.so (of no library the deps.json knows)'])

    def test_the_shipped_notices_name_the_shipped_packages(self):
        with open(release.NOTICES, encoding='utf-8') as f:
            shipped = f.read()
        self.assertEqual(release.unnoticed(SHIPPED, DEPS, shipped), [])
        self.assertIn('@DOTNET_VERSION@', shipped)


class LibraryNameTests(unittest.TestCase):
    def test_libraries_beside_the_program(self):
        for name, expected in [('libSDL2-2.0.so.0', True), ('libopenal.so', True), ('SDL2.dll', True),
                               ('libopenal.dylib', True), ('Slingjet', False), ('Slingjet.exe', False),
                               ('content', False), ('THIRD-PARTY-NOTICES.txt', False)]:
            with self.subTest(name):
                self.assertEqual(release.is_library(name), expected)


if __name__ == '__main__':
    unittest.main()
