using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Storage;
using Pottlewick.Game.Stores;

namespace Pottlewick.Game.Replays;

/// <summary>
/// A fingerprint of a store being played: everything the save store holds (saved or not yet written), the
/// shopkeeper's position and wallet, and the position of every walking agent (customers, workers). It is a
/// SHA-256 over bytes laid out by this class alone, so it is the same in any process and on any machine for
/// the same game state; the first 8 bytes are the hash. Taking one allocates nothing once its buffers have grown.
/// </summary>
public sealed class StateHash
{
    private readonly List<NavAgent> _agents = [];
    private readonly ArrayBufferWriter<byte> _bytes = new(4096);

    /// <summary>The hash as it is printed: 16 lower-case hex digits.</summary>
    public static string Format(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    public ulong Of(StoreSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        return Of(session.Saves, session.Scene, session.Player?.Object, session.Player?.Wallet.Amount ?? 0);
    }

    public ulong Of(SaveStore saves, Scene? scene, SceneObject? player, int wallet)
    {
        ArgumentNullException.ThrowIfNull(saves);
        _bytes.ResetWrittenCount();
        saves.Digest(_bytes);
        BinaryPrimitives.WriteInt32LittleEndian(_bytes.GetSpan(4), wallet);
        _bytes.Advance(4);
        if (player is not null)
        {
            Add(player.Position);
        }

        _agents.Clear();
        scene?.FindComponents(_agents);
        for (int i = 0; i < _agents.Count; i++)
        {
            Add(_agents[i].Object.Position);
        }

        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(_bytes.WrittenSpan, digest);
        return BinaryPrimitives.ReadUInt64BigEndian(digest);
    }

    private void Add(Vector3 p)
    {
        var bytes = _bytes.GetSpan(12);
        BinaryPrimitives.WriteInt32LittleEndian(bytes, BitConverter.SingleToInt32Bits(p.X));
        BinaryPrimitives.WriteInt32LittleEndian(bytes[4..], BitConverter.SingleToInt32Bits(p.Y));
        BinaryPrimitives.WriteInt32LittleEndian(bytes[8..], BitConverter.SingleToInt32Bits(p.Z));
        _bytes.Advance(12);
    }
}
