using Wisp.Engine.Core;

namespace Wisp.Engine.Rendering;

/// <summary>
/// How a composite model's parts move in procedural poses: each part's role read from its name
/// ("ArmL", "LegRight", "Left_Arm", "HandR", "Head", "Hair", "Tail"), the joint it turns about, and
/// the model's height, which scales the whole-body lift. Parts with no role move with the body.
/// </summary>
public sealed class ModelRig
{
    private static readonly string[] ArmWords = ["arm", "arms", "forearm", "hand", "hands", "shoulder", "sleeve", "wing", "fin", "claw"];
    private static readonly string[] LegWords = ["leg", "legs", "foot", "feet", "thigh", "shin", "knee", "shoe", "boot", "paw"];
    private static readonly string[] HeadWords = ["head", "hair", "hat", "cap", "helmet", "eye", "eyes", "brow", "nose", "mouth", "face", "ear", "ears", "beard", "glasses", "horn", "antenna"];

    public ModelRig(CompositeModel model)
    {
        var parts = model.Parts;
        Roles = new PosePart[parts.Count];
        Pivots = new Vector3[parts.Count];
        _locals = new Matrix4x4[parts.Count];
        for (int i = 0; i < parts.Count; i++) _locals[i] = parts[i].LocalMatrix;
        var (min, max) = model.Surface?.Bounds ?? (Vector3.Zero, Vector3.One);
        Height = MathF.Max(max.Y - min.Y, 0.1f);
        var centre = (min + max) * 0.5f;

        for (int i = 0; i < parts.Count; i++) Roles[i] = RoleOf(parts[i].Name);
        // A limb turns about the joint of its main part: a hand follows its arm, hair its head.
        Span<int> main = stackalloc int[Enum.GetValues<PosePart>().Length];
        main.Fill(-1);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < parts.Count; i++)
            {
                int r = (int)Roles[i];
                if (Roles[i] != PosePart.Other && main[r] < 0 && (pass == 1 || IsMain(Roles[i], parts[i].Name))) main[r] = i;
            }
        // Eyes and hats on a body with no head stay with the body.
        if (!IsMain(PosePart.Head, main[(int)PosePart.Head] >= 0 ? parts[main[(int)PosePart.Head]].Name : ""))
            for (int i = 0; i < parts.Count; i++)
                if (Roles[i] == PosePart.Head) Roles[i] = PosePart.Other;
        for (int i = 0; i < parts.Count; i++)
            if (Roles[i] != PosePart.Other) Pivots[i] = JointOf(parts[main[(int)Roles[i]]], Roles[i], centre);
    }

    private static bool IsMain(PosePart role, string name) => role switch
    {
        PosePart.Head => Words(name).Contains("head"),
        PosePart.ArmLeft or PosePart.ArmRight => Words(name).Contains("arm"),
        PosePart.LegLeft or PosePart.LegRight => Words(name).Contains("leg"),
        _ => true,
    };

    /// <summary>Each part's role, in the order of the model's parts.</summary>
    public PosePart[] Roles { get; }

    /// <summary>Each part's joint in the model's space (unused for parts with no role).</summary>
    public Vector3[] Pivots { get; }

    private readonly Matrix4x4[] _locals;

    /// <summary>A part's matrix in the model's space, at rest.</summary>
    public Matrix4x4 RestMatrix(int index) => _locals[index];

    /// <summary>A part's matrix in the model's space in a pose: turned about its joint, then carried by the whole body.</summary>
    public Matrix4x4 PosedMatrix(int index, in PoseFrame frame, in Matrix4x4 root)
    {
        var role = Roles[index];
        if (role == PosePart.Other) return _locals[index] * root;
        var turn = frame.Of(role);
        if (turn == Vector3.Zero) return _locals[index] * root;
        var pivot = Pivots[index];
        var joint = Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(turn)) * Matrix4x4.CreateTranslation(pivot);
        return _locals[index] * joint * root;
    }

    /// <summary>Height of the model's bounds.</summary>
    public float Height { get; }

    /// <summary>Whether any part moves on its own (limbs, head or tail), beyond the whole body.</summary>
    public bool HasLimbs
    {
        get
        {
            foreach (var r in Roles)
                if (r != PosePart.Other) return true;
            return false;
        }
    }

    /// <summary>The role a part's name gives it.</summary>
    public static PosePart RoleOf(string name)
    {
        var words = Words(name);
        if (HasAny(words, HeadWords)) return PosePart.Head;
        if (words.Contains("tail")) return PosePart.Tail;
        bool arm = HasAny(words, ArmWords), leg = HasAny(words, LegWords);
        if (!arm && !leg) return PosePart.Other;
        int side = 0;
        foreach (var w in words)
        {
            if (w is "l" or "left" or "lft") side = -1;
            else if (w is "r" or "right" or "rgt") side = 1;
        }
        if (side == 0) return PosePart.Other;
        // Four legs trot: a hind leg swings with the front leg of the other side.
        if (leg && (words.Contains("back") || words.Contains("hind") || words.Contains("rear"))) side = -side;
        if (arm) return side < 0 ? PosePart.ArmLeft : PosePart.ArmRight;
        return side < 0 ? PosePart.LegLeft : PosePart.LegRight;
    }

    // Arms and legs hang from their top end, a head sits on its bottom end, a tail grows from the end nearer the body.
    private static Vector3 JointOf(ModelPart part, PosePart role, Vector3 centre)
    {
        var axis = Vector3.Transform(new Vector3(0f, PrimitiveGeometry.HalfHeight(part.Shape) * part.Scale.Y, 0f), part.Rotation);
        var a = part.Position + axis;
        var b = part.Position - axis;
        return role switch
        {
            PosePart.Head => a.Y < b.Y ? a : b,
            PosePart.Tail => Vector3.DistanceSquared(a, centre) < Vector3.DistanceSquared(b, centre) ? a : b,
            _ => a.Y > b.Y ? a : b,
        };
    }

    private static bool HasAny(List<string> words, string[] of)
    {
        foreach (var w in words)
            if (Array.IndexOf(of, w) >= 0) return true;
        return false;
    }

    /// <summary>The lower-case words of a name: "LeftArm2" gives left, arm; "Arm_L" and "ArmL" give arm, l.</summary>
    public static List<string> Words(string name)
    {
        var words = new List<string>();
        int start = -1;
        for (int i = 0; i <= name.Length; i++)
        {
            char c = i < name.Length ? name[i] : ' ';
            bool letter = char.IsLetter(c);
            bool boundary = !letter
                || (start >= 0 && char.IsUpper(c) && (char.IsLower(name[i - 1])
                    || (i + 1 < name.Length && char.IsLower(name[i + 1]) && char.IsUpper(name[i - 1]))));
            if (boundary && start >= 0)
            {
                words.Add(name[start..i].ToLowerInvariant());
                start = -1;
            }
            if (letter && start < 0) start = i;
        }
        return words;
    }
}
