using System.Buffers.Binary;
using System.Reflection;
using System.Text;

/// <summary>
/// One recorded jump: what decides it (the game's version, seed, level, vehicle, ramp skin, boost step, bonus
/// level and the physics step), the finger's timeline in physics steps, and the outcome it produced, so a
/// playback can tell whether it reproduced it. Kept in a small binary file of its own format.
/// </summary>
/// <param name="Transitions">Steps (1 for the scene's first) where the finger went down, up, down... in order.</param>
/// <param name="EndStep">The step at which the jump ended.</param>
/// <param name="OutcomeStep">The step at which its outcome was made (the result page left): obstacles count up to it.</param>
public sealed record JumpReplay(
    string GameVersion,
    int Seed,
    int Level,
    int Vehicle,
    int Ramp,
    int Upgrade,
    int BonusLevel,
    float FixedDeltaTime,
    int[] Transitions,
    int EndStep,
    int OutcomeStep,
    JumpOutcome Outcome)
{
    /// <summary>The format this code writes and the only one it reads.</summary>
    public const ushort FormatVersion = 1;

    /// <summary>The file extension of a replay.</summary>
    public const string Extension = ".rfreplay";

    // Bounds on everything the file counts: a file that claims more is not one of ours.
    private const int MaxTextBytes = 64;
    private const int MaxObstacles = 255;
    private const int MaxIndex = 255;

    /// <summary>More bytes than any replay this code writes; a longer file is refused unread.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static ReadOnlySpan<byte> Magic => "RFRP"u8;

    /// <summary>The game's version as replays name it.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(JumpReplay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>The file's bytes: magic, format version, the fields, and an FNV-1a checksum of all before it.</summary>
    public byte[] Encode()
    {
        var w = new Writer();
        w.Bytes(Magic);
        w.U16(FormatVersion);
        w.Text(GameVersion);
        w.I32(Seed);
        w.Index(Level);
        w.Index(Vehicle);
        w.Index(Ramp);
        w.Index(Upgrade);
        w.I32(BonusLevel);
        w.F32(FixedDeltaTime);
        w.I32(Transitions.Length);
        foreach (var t in Transitions)
            w.I32(t);
        w.I32(EndStep);
        w.I32(OutcomeStep);
        var o = Outcome;
        w.U8((byte)o.Ending);
        w.U8(o.Cleared ? (byte)1 : (byte)0);
        w.F32(o.Distance);
        w.F32(o.AirTimer);
        w.F32(o.LevelReward);
        w.I32(o.BonusReward);
        w.F32(o.AirTimeReward);
        w.F32(o.Total);
        w.I32(o.CoinsBefore);
        w.I32(o.CoinsAfter);
        w.I32(o.UnlockedLevelsAfter);
        w.F32(o.SimSeconds);
        w.U8((byte)Math.Min(o.ObstaclesHit.Count, MaxObstacles));
        for (var i = 0; i < o.ObstaclesHit.Count && i < MaxObstacles; i++)
            w.Text(o.ObstaclesHit[i]);
        w.U32(Checksum(w.Written));
        return w.Written.ToArray();
    }

    /// <summary>Reads a replay, or returns null with why it is not one (damaged, another format, out of bounds).</summary>
    public static JumpReplay? TryDecode(ReadOnlySpan<byte> data, out string error)
    {
        error = "";
        if (data.Length > MaxFileBytes)
        {
            error = $"it is {data.Length} bytes, more than a replay can be";
            return null;
        }
        if (data.Length < Magic.Length + 2 || !data[..Magic.Length].SequenceEqual(Magic))
        {
            error = "it is not a RampFling replay";
            return null;
        }
        var r = new Reader(data);
        try
        {
            r.Skip(Magic.Length);
            var format = r.U16();
            if (format != FormatVersion)
            {
                error = $"it is replay format {format}; this game reads format {FormatVersion}";
                return null;
            }
            // A damaged file is told apart from one of another shape before any field is trusted.
            if (data.Length < 10 || BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]) != Checksum(data[..^4]))
                throw new FormatException("its checksum does not match (the file is damaged or cut short)");
            var version = r.Text();
            var seed = r.I32();
            var level = r.Index();
            var vehicle = r.Index();
            var ramp = r.Index();
            var upgrade = r.Index();
            if (level >= GlobalVariables.LevelCount || vehicle >= GlobalVariables.VehicleCount || ramp >= GlobalVariables.RampCount || upgrade > GlobalVariables.MaxUpgrade)
                throw new FormatException("its level, vehicle, ramp or boost step is not one this game has");
            var bonusLevel = r.I32();
            var fixedDt = r.F32();
            if (!(fixedDt is > 0 and <= 1))
                throw new FormatException("the physics step is out of range");
            var count = r.I32();
            if (count < 0 || count > JumpFinger.Capacity)
                throw new FormatException($"it claims {count} finger changes");
            var transitions = new int[count];
            for (var i = 0; i < count; i++)
            {
                transitions[i] = r.I32();
                if (transitions[i] < 1 || (i > 0 && transitions[i] <= transitions[i - 1]))
                    throw new FormatException("the finger's timeline is out of order");
            }
            var endStep = r.I32();
            var outcomeStep = r.I32();
            if (endStep < 0 || outcomeStep < endStep)
                throw new FormatException("its end steps are out of order");
            var ending = r.U8();
            if (ending > (byte)JumpEnding.VehicleWater)
                throw new FormatException("the ending is unknown");
            var cleared = r.U8() switch
            {
                0 => false,
                1 => true,
                _ => throw new FormatException("the cleared flag is not 0 or 1"),
            };
            var distance = r.F32();
            var airTimer = r.F32();
            var levelReward = r.F32();
            var bonusReward = r.I32();
            var airTimeReward = r.F32();
            var total = r.F32();
            var coinsBefore = r.I32();
            var coinsAfter = r.I32();
            var unlocked = r.I32();
            var simSeconds = r.F32();
            var obstacles = new string[r.U8()];
            for (var i = 0; i < obstacles.Length; i++)
                obstacles[i] = r.Text();
            r.U32();
            if (r.Position != data.Length)
                throw new FormatException("there are bytes after its end");
            var outcome = new JumpOutcome(level, vehicle, ramp, upgrade, cleared, (JumpEnding)ending, distance, airTimer,
                levelReward, bonusReward, airTimeReward, bonusLevel, total, coinsBefore, coinsAfter, obstacles, unlocked, simSeconds);
            return new JumpReplay(version, seed, level, vehicle, ramp, upgrade, bonusLevel, fixedDt, transitions, endStep, outcomeStep, outcome);
        }
        catch (FormatException e)
        {
            error = $"it is damaged: {e.Message}";
            return null;
        }
    }

    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        var h = 2166136261u;
        foreach (var b in data)
            h = (h ^ b) * 16777619u;
        return h;
    }

    private sealed class Writer
    {
        private readonly MemoryStream buffer = new();
        private readonly byte[] scratch = new byte[4];

        public ReadOnlySpan<byte> Written => buffer.GetBuffer().AsSpan(0, (int)buffer.Length);

        public void Bytes(ReadOnlySpan<byte> b) => buffer.Write(b);

        public void U8(byte v) => buffer.WriteByte(v);

        public void U16(ushort v)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(scratch, v);
            buffer.Write(scratch, 0, 2);
        }

        public void I32(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(scratch, v);
            buffer.Write(scratch, 0, 4);
        }

        public void U32(uint v)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(scratch, v);
            buffer.Write(scratch, 0, 4);
        }

        public void F32(float v) => I32(BitConverter.SingleToInt32Bits(v));

        public void Index(int v) => U8((byte)Math.Clamp(v, 0, MaxIndex));

        public void Text(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s);
            var n = Math.Min(bytes.Length, MaxTextBytes);
            U8((byte)n);
            buffer.Write(bytes, 0, n);
        }
    }

    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;

        public int Position { get; private set; }

        private ReadOnlySpan<byte> Take(int n)
        {
            if (n < 0 || Position + n > data.Length)
                throw new FormatException("it ends too soon");
            var s = data.Slice(Position, n);
            Position += n;
            return s;
        }

        public void Skip(int n) => Take(n);

        public byte U8() => Take(1)[0];

        public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        public float F32() => BitConverter.Int32BitsToSingle(I32());

        public int Index() => U8();

        public string Text()
        {
            var n = U8();
            if (n > MaxTextBytes)
                throw new FormatException("a name is too long");
            try
            {
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(n));
            }
            catch (ArgumentException)
            {
                throw new FormatException("a name is not text");
            }
        }
    }
}
