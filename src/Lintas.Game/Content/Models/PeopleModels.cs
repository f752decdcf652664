using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// Low-poly people, feet on y = 0 (sitting figures: hips on the seat point at y = 0), facing +Z.
/// Colours come from the seed (one of <see cref="Variants"/> palettes, baked into vertex colours,
/// so each figure is a single material). Walking figures and police officers have separate
/// "Leg_L/R" and "Arm_L/R" nodes pivoting at hip and shoulder; an animator swings them about local X
/// (negative angles move a limb forward).
/// </summary>
public static class PeopleModels
{
    public const int Variants = 24;
    public const float AdultHeight = 1.7f;
    public const float ChildScale = 0.62f;

    private static readonly Color[] Skins = [ModelKit.Rgb(224, 180, 140), ModelKit.Rgb(198, 150, 108), ModelKit.Rgb(170, 120, 82), ModelKit.Rgb(136, 92, 62)];
    private static readonly Color[] Shirts =
    [
        ModelKit.Rgb(230, 230, 225), ModelKit.Rgb(200, 40, 45), ModelKit.Rgb(40, 90, 170), ModelKit.Rgb(240, 190, 40), ModelKit.Rgb(40, 140, 80),
        ModelKit.Rgb(120, 60, 140), ModelKit.Rgb(240, 120, 40), ModelKit.Rgb(60, 60, 65), ModelKit.Rgb(90, 180, 200), ModelKit.Rgb(220, 120, 150),
    ];
    private static readonly Color[] Trousers = [ModelKit.Rgb(40, 45, 70), ModelKit.Rgb(30, 30, 32), ModelKit.Rgb(110, 90, 60), ModelKit.Rgb(80, 80, 85), ModelKit.Rgb(60, 80, 120), ModelKit.Rgb(150, 130, 100)];
    private static readonly Color[] Hairs = [ModelKit.Rgb(20, 16, 14), ModelKit.Rgb(40, 28, 20), ModelKit.Rgb(12, 12, 12)];
    private static readonly Color Shoe = ModelKit.Rgb(25, 22, 20);

    private readonly record struct Palette(Color Skin, Color Shirt, Color Trousers, Color Hair, bool LongSleeves, bool Cap);

    private static readonly Palette Police = new(ModelKit.Rgb(190, 140, 100), ModelKit.Rgb(150, 118, 78), ModelKit.Rgb(72, 56, 40), ModelKit.Rgb(20, 16, 14), false, true);

    private const int PartBody = 0, PartLegL = 1, PartLegR = 2, PartArmL = 3, PartArmR = 4;

    /// <summary>A standing adult: one mesh.</summary>
    public static ModelParts Standing(int seed) => Single("Person.Standing", Pick(seed), 1f, Pose.Standing, seed);

    /// <summary>A standing child (telolet crowds): one mesh.</summary>
    public static ModelParts Child(int seed) => Single("Person.Child", Pick(seed + 7), ChildScale, Pose.Standing, seed);

    /// <summary>A seated adult, hips at the origin; <paramref name="driving"/> reaches both hands forward to a steering wheel.</summary>
    public static ModelParts Sitting(int seed, bool driving = false) =>
        Single(driving ? "Person.Driving" : "Person.Sitting", Pick(seed), 1f, driving ? Pose.Driving : Pose.Sitting, seed);

    /// <summary>
    /// An adult (or a child) in mid-stride: "Body", "Leg_L", "Leg_R", "Arm_L", "Arm_R";
    /// <paramref name="phase"/> 0 has the left leg forward, 1 the right.
    /// </summary>
    public static ModelParts Walking(int seed, int phase = 0, bool child = false) =>
        Jointed(child ? "Person.ChildWalking" : "Person.Walking", Pick(child ? seed + 7 : seed), child ? ChildScale : 1f, seed, phase == 0 ? 20f : -20f);

    /// <summary>A traffic police officer in a plain uniform with a peaked cap, limbs jointed so an arm can wave traffic on.</summary>
    public static ModelParts PoliceOfficer(int seed = 0) => Jointed("Person.Police", Police, 1f, -1 - Math.Abs(seed % 4), 0f);

    private enum Pose { Standing, Sitting, Driving }

    private static int Variant(int seed) => (int)(ModelKit.Hash(seed, 3) % Variants);

    private static Palette Pick(int seed)
    {
        int v = Variant(seed);
        uint h = ModelKit.Hash(v, 17);
        return new Palette(
            Skins[h % (uint)Skins.Length],
            Shirts[(h >> 4) % (uint)Shirts.Length],
            Trousers[(h >> 9) % (uint)Trousers.Length],
            Hairs[(h >> 13) % (uint)Hairs.Length],
            ((h >> 16) & 3) == 0,
            ((h >> 19) & 7) == 0);
    }

    private static ModelParts Single(string kind, Palette p, float scale, Pose pose, int seed)
    {
        string key = FormattableString.Invariant($"{kind}:{Variant(seed)}");
        var mesh = ModelCache.Get(key, () =>
        {
            var b = new MeshBuilder();
            BuildBody(b, p, scale, pose);
            var hipY = pose == Pose.Standing ? HipY(scale) : 0f;
            var hipL = new Vector3(-0.1f * scale, hipY, 0f);
            var hipR = new Vector3(0.1f * scale, hipY, 0f);
            var shoulderY = ShoulderY(scale) - (pose == Pose.Standing ? 0f : HipY(scale));
            var shL = new Vector3(-0.235f * scale, shoulderY, 0f);
            var shR = new Vector3(0.235f * scale, shoulderY, 0f);
            if (pose == Pose.Standing)
            {
                AddLeg(b, p, scale, Matrix4x4.CreateTranslation(hipL));
                AddLeg(b, p, scale, Matrix4x4.CreateTranslation(hipR));
                AddArm(b, p, scale, Matrix4x4.CreateRotationZ(-0.06f) * Matrix4x4.CreateTranslation(shL));
                AddArm(b, p, scale, Matrix4x4.CreateRotationZ(0.06f) * Matrix4x4.CreateTranslation(shR));
            }
            else
            {
                AddSeatedLeg(b, p, scale, hipL);
                AddSeatedLeg(b, p, scale, hipR);
                float lift = pose == Pose.Driving ? -1.05f : -0.35f;
                AddArm(b, p, scale, Matrix4x4.CreateRotationX(lift) * Matrix4x4.CreateTranslation(shL));
                AddArm(b, p, scale, Matrix4x4.CreateRotationX(lift) * Matrix4x4.CreateTranslation(shR));
            }
            return b.ToMesh(kind);
        });
        var parts = new ModelParts(kind);
        parts.Root.Add("Body", Vector3.Zero, null, mesh, ModelMaterials.VertexColored);
        if (pose == Pose.Standing) AddShadow(parts.Root, scale);
        return parts;
    }

    private static ModelParts Jointed(string kind, Palette p, float scale, int seed, float swing)
    {
        string key = FormattableString.Invariant($"{kind}:{Variant(seed)}");
        var m = ModelCache.GetSet(key, 5, () =>
        {
            var body = new MeshBuilder();
            BuildBody(body, p, scale, Pose.Standing);
            var legL = new MeshBuilder();
            AddLeg(legL, p, scale, Matrix4x4.Identity);
            var armL = new MeshBuilder();
            AddArm(armL, p, scale, Matrix4x4.Identity);
            var legMesh = legL.ToMesh(kind + ".Leg");
            var armMesh = armL.ToMesh(kind + ".Arm");
            return [body.ToMesh(kind + ".Body"), legMesh, legMesh, armMesh, armMesh];
        });
        var parts = new ModelParts(kind);
        var root = parts.Root;
        float hipY = HipY(scale), shY = ShoulderY(scale);
        root.Add("Body", Vector3.Zero, null, m[PartBody], ModelMaterials.VertexColored);
        root.Add("Leg_L", new Vector3(-0.1f * scale, hipY, 0f), Quaternion.Euler(-swing, 0f, 0f), m[PartLegL], ModelMaterials.VertexColored);
        root.Add("Leg_R", new Vector3(0.1f * scale, hipY, 0f), Quaternion.Euler(swing, 0f, 0f), m[PartLegR], ModelMaterials.VertexColored);
        root.Add("Arm_L", new Vector3(-0.235f * scale, shY, 0f), Quaternion.Euler(swing * 0.8f, 0f, 0f), m[PartArmL], ModelMaterials.VertexColored);
        root.Add("Arm_R", new Vector3(0.235f * scale, shY, 0f), Quaternion.Euler(-swing * 0.8f, 0f, 0f), m[PartArmR], ModelMaterials.VertexColored);
        AddShadow(root, scale);
        return parts;
    }

    // A person's feet are at the origin and on the ground wherever a standing or walking person is placed, so the
    // soft patch under them is a plain child: no per-frame ground ray for every person at a stop.
    private static void AddShadow(ModelNode root, float scale) =>
        root.Add("Shadow", new Vector3(0f, 0.02f, 0f), null, ModelKit.BlobShadow(0.34f * scale, 0.3f * scale, 0.38f), ModelMaterials.FootShadow);

    private static float HipY(float scale) => 0.9f * scale;

    private static float ShoulderY(float scale) => 1.42f * scale;

    /// <summary>Hips, torso, neck and head. Standing figures stand on y = 0; seated ones have the hip joint at y = 0.</summary>
    private static void BuildBody(MeshBuilder b, Palette p, float k, Pose pose)
    {
        float dy = pose == Pose.Standing ? 0f : -HipY(k) + 0.06f * k;
        float head = k < 1f ? 1.2f : 1f;
        b.AddBox(new Vector3(0f, 0.95f * k + dy, 0f), new Vector3(0.36f * k, 0.14f * k, 0.21f * k), null, p.Trousers);
        b.AddBox(new Vector3(0f, 1.2f * k + dy, 0f), new Vector3(0.4f * k, 0.46f * k, 0.23f * k), null, p.Shirt);
        b.AddBox(new Vector3(0f, 1.41f * k + dy, 0f), new Vector3(0.44f * k, 0.06f * k, 0.22f * k), null, p.Shirt);
        b.AddCylinder(new Vector3(0f, 1.47f * k + dy, 0f), 0.05f * k, 0.08f * k, 8, MeshAxis.Y, p.Skin);
        float r = 0.105f * k * head;
        var hc = new Vector3(0f, 1.5f * k + r + dy, 0.01f * k);
        b.AddSphere(hc, r, 10, p.Skin);
        if (p.Cap)
        {
            b.AddCylinder(hc + new Vector3(0f, r * 0.55f, 0f), r * 1.08f, r * 0.5f, 10, MeshAxis.Y, p.Trousers);
            b.AddBox(hc + new Vector3(0f, r * 0.35f, r * 1.0f), new Vector3(r * 1.7f, r * 0.08f, r * 0.8f), null, ModelKit.Rgb(20, 18, 16));
        }
        else
        {
            b.AddSphere(hc + new Vector3(0f, r * 0.18f, -r * 0.14f), r * 1.04f, 10, p.Hair);
        }
    }

    /// <summary>A straight leg hanging from its hip joint at the local origin, with a shoe.</summary>
    private static void AddLeg(MeshBuilder b, Palette p, float k, Matrix4x4 place)
    {
        var leg = new MeshBuilder();
        leg.AddBox(new Vector3(0f, -0.42f * k, 0f), new Vector3(0.15f * k, 0.84f * k, 0.17f * k), null, p.Trousers);
        leg.AddBox(new Vector3(0f, -0.86f * k, 0.04f * k), new Vector3(0.14f * k, 0.08f * k, 0.27f * k), null, Shoe);
        b.AddMesh(leg.ToMesh(), place);
    }

    private static void AddSeatedLeg(MeshBuilder b, Palette p, float k, Vector3 hip)
    {
        b.AddBox(hip + new Vector3(0f, 0.02f * k, 0.22f * k), new Vector3(0.15f * k, 0.16f * k, 0.5f * k), null, p.Trousers);
        b.AddBox(hip + new Vector3(0f, -0.2f * k, 0.44f * k), new Vector3(0.14f * k, 0.44f * k, 0.15f * k), null, p.Trousers);
        b.AddBox(hip + new Vector3(0f, -0.42f * k, 0.5f * k), new Vector3(0.13f * k, 0.07f * k, 0.26f * k), null, Shoe);
    }

    /// <summary>An arm hanging from its shoulder joint at the local origin: sleeve, forearm, hand.</summary>
    private static void AddArm(MeshBuilder b, Palette p, float k, Matrix4x4 place)
    {
        var arm = new MeshBuilder();
        arm.AddBox(new Vector3(0f, -0.15f * k, 0f), new Vector3(0.11f * k, 0.3f * k, 0.12f * k), null, p.Shirt);
        arm.AddBox(new Vector3(0f, -0.44f * k, 0f), new Vector3(0.09f * k, 0.28f * k, 0.1f * k), null, p.LongSleeves ? p.Shirt : p.Skin);
        arm.AddBox(new Vector3(0f, -0.63f * k, 0f), new Vector3(0.08f * k, 0.1f * k, 0.09f * k), null, p.Skin);
        b.AddMesh(arm.ToMesh(), place);
    }
}
