using CsCheck;

namespace Slingjet.Game.Tests.Fuzz;

/// <summary>
/// Damage below the text: bytes that are no UTF-8 (a stray continuation byte, an overlong form, an encoded
/// surrogate), a multi-byte character cut short in the middle of the file or at its very end (a copy stopped
/// mid-character), a flipped byte, a lost run of bytes. Each edit is three whole numbers, so CsCheck shrinks a
/// failing case to the edit that matters.
/// </summary>
internal static class ByteMutation
{
    public readonly record struct Edit(int Damage, int Place, int Value);

    private static readonly byte[][] Characters = [[0xC3, 0xA9], [0xE2, 0x82, 0xAC], [0xF0, 0x9F, 0x9A, 0x80]];
    private static readonly byte[] Strays = [0x80, 0xBF, 0xC0, 0xC1, 0xF5, 0xFF];
    private static readonly byte[][] Forbidden = [[0xC0, 0xAF], [0xE0, 0x80, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80]];

    private const int Damages = 6;

    public static readonly Gen<Edit[]> Gen =
        CsCheck.Gen.Select(CsCheck.Gen.Int[0, Damages - 1], CsCheck.Gen.Int[0, 1 << 24], CsCheck.Gen.Int[0, 1 << 16],
            (d, p, v) => new Edit(d, p, v)).Array[1, 3];

    public static byte[] Apply(byte[] original, Edit[] edits)
    {
        var bytes = new List<byte>(original);
        foreach (var edit in edits)
        {
            int at = bytes.Count == 0 ? 0 : edit.Place % (bytes.Count + 1);
            var character = Characters[edit.Value % Characters.Length];
            switch (edit.Damage)
            {
                case 0: bytes.Insert(at, Strays[edit.Value % Strays.Length]); break;
                // The first bytes of a character, the rest missing, in the middle of the text.
                case 1: bytes.InsertRange(at, character[..(1 + edit.Value / 3 % (character.Length - 1))]); break;
                // The same at the end: the file stops inside the character.
                case 2:
                    bytes.RemoveRange(at, bytes.Count - at);
                    bytes.AddRange(character[..(1 + edit.Value / 3 % (character.Length - 1))]);
                    break;
                case 3: bytes.InsertRange(at, Forbidden[edit.Value % Forbidden.Length]); break;
                case 4: if (at < bytes.Count) bytes[at] = (byte)edit.Value; break;
                default: if (at < bytes.Count) bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + edit.Value % 16)); break;
            }
        }
        return bytes.ToArray();
    }
}
