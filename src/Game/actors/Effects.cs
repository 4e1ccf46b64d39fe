/*
 * Small independent components that animate what their object carries, such as its transform,
 * material, light or UI, or that show and spawn effects. Some look up a renderer or material in
 * OnStart and write to it from a frame or physics step; others hand the work to a tween, a routine
 * or a timed call. A looked-up component that is absent stays null and its part is skipped, so one
 * script can sit on differently equipped objects. The components do not call each other, and the
 * only changing static state is the scene instance that gives access to the shared effects.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Engine.Tweening;
using Moto.Engine.UI;
using Moto.Game.Foundation;

namespace Moto.Game.Actors;

public enum MeshType { skinMesh = 0, Mesh = 1 }
public enum OffsetDirection { right = 0, left = 1, up = 2, down = 3 }

/// <summary>A prop animator for pickups and the like: spin, bob and pulse, every physics step.</summary>
public sealed class AnimationScript : Component
{
    public bool isAnimated, isRotating, isFloating, isScaling;
    public Vector3 rotationAngle;
    /// <summary>
    /// rotationSpeed scales rotationAngle per second, whereas floatSpeed is a distance per physics
    /// step; floatRate and scaleRate are the seconds one phase lasts.
    /// </summary>
    public float rotationSpeed, floatSpeed, floatRate, floatTimer;
    public bool goingUp = true;
    public Vector3 startScale, endScale;
    public bool scalingUp = true;
    public float scaleSpeed, scaleRate, scaleTimer;

    protected override void OnPhysicsStep()
    {
        if (!isAnimated) return;
        float dt = GameTime.DeltaTime;
        // Multiplying on the right applies the turn in the object's own frame, on top of the
        // rotation it already has.
        if (isRotating) Transform.LocalRotation *= Rotation.Euler(rotationAngle * (rotationSpeed * dt));
        if (isFloating)
        {
            floatTimer += dt;
            // A fixed step per physics step, in the object's own frame.
            Transform.Position += Transform.TransformDirection(new Vector3(0f, floatSpeed, 0f));
            if (floatTimer >= floatRate)
            {
                // The speed flips only on every second change of phase.
                if (goingUp)
                {
                    goingUp = false;
                    floatTimer = 0f;
                    // If one phase covers a distance D, the first ends at +D, the next two run
                    // down to -D and the two after that climb back to +D, so the bob stays centred
                    // on the starting height.
                    floatSpeed = -floatSpeed;
                }
                else
                {
                    goingUp = true;
                    floatTimer = 0f;
                }
            }
        }
        if (isScaling)
        {
            scaleTimer += dt;
            // The blend starts from the current scale, so each step covers a share of what
            // remains: scaleSpeed 2 with a 0.02 s step closes 4% of the gap. The change slows near
            // the target, and scaleTimer, not arrival, decides when to turn back.
            Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, scalingUp ? endScale : startScale, Math.Clamp(scaleSpeed * dt, 0f, 1f));
            if (scaleTimer >= scaleRate)
            {
                scaleTimer = 0f;
                scalingUp = !scalingUp;
            }
        }
    }
}

/// <summary>Fades its skinned mesh in with the game clock (the alpha keeps growing past 1).</summary>
public sealed class MaterialAlpha : Component
{
    public Material? enemyAlpha;
    public float fadetime;

    protected override void OnStart() => enemyAlpha = GetComponent<SkinnedMeshRenderer>()?.Material;

    protected override void OnFrame()
    {
        // The alpha follows the game clock, not the object's age: it is 0.5 at 1 s and 1 at 2 s,
        // so an object that starts later begins partly or fully opaque.
        fadetime = GameTime.Now * 0.5f;
        if (enemyAlpha != null) enemyAlpha.Color = Color.White.WithAlpha(fadetime);
    }
}

/// <summary>A triangle-wave flash on whatever the object carries: sprite, mesh, light, UI group, UI text.</summary>
public sealed class flasher : Component
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    public float speed = 1f;
    public Color col1 = Color.White, col2 = Color.White;

    private SpriteRenderer? _sprite;
    private MeshRenderer? _mesh;
    private Light? _light;
    private UiGroup? _group;
    private UiText? _text;

    protected override void OnStart()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _mesh = GetComponent<MeshRenderer>();
        _light = GetComponent<Light>();
        _group = GetComponent<UiGroup>();
        _text = GetComponent<UiText>();
    }

    protected override void OnFrame()
    {
        // p climbs from 0 to 1 and falls back, a full cycle taking 2 / speed seconds. At p = 0.5
        // the light has intensity 1 and the UI group alpha 0.7.
        float p = Mathx.PingPong(GameTime.Now * speed, 1f);
        if (_sprite != null) _sprite.Color = Color.Lerp(col1, col2, p);
        // A skinned renderer also counts as a MeshRenderer, so it is ruled out by type. Meshes
        // flash between the fixed red and yellow and ignore col1 and col2.
        if (_mesh != null && _mesh is not SkinnedMeshRenderer && _mesh.Material is { } m) m.Color = Color.Lerp(Red, Yellow, p);
        if (_light != null) _light.Intensity = 2f * p;
        if (_group != null) _group.Alpha = 0.4f + 0.6f * p;
        if (_text != null) _text.Color = Color.Lerp(col1, col2, p);
    }
}

/// <summary>Blinks its material between two colours, each way taking <see cref="FadeDuration"/>.</summary>
public sealed class ColorBlinker : Component
{
    public float FadeDuration = 1f;
    public Color Color1 = new(0.5f, 0.5f, 0.5f, 1f);
    public Color Color2 = Color.White;
    public Color startColor, endColor;
    public float lastColorChangeTime;
    public Material? material;

    protected override void OnStart()
    {
        material = GetComponent<Renderer>()?.Material;
        startColor = Color1;
        endColor = Color2;
    }

    protected override void OnFrame()
    {
        float t = Math.Clamp((GameTime.Now - lastColorChangeTime) / FadeDuration, 0f, 1f);
        if (material != null) material.Color = Color.Lerp(startColor, endColor, t);
        // The end colour has already been written at t = 1, so swapping the two ends now lets the
        // next fade begin from the colour on show, without a jump.
        if (t < 1f) return;
        lastColorChangeTime = GameTime.Now;
        (startColor, endColor) = (endColor, startColor);
    }
}

/// <summary>Pulses the glow of one of its materials once a second.</summary>
public sealed class Emission : Component
{
    public MeshType meshType;
    public MeshRenderer? mesh;
    public SkinnedMeshRenderer? ThisMesh;
    public int MaterialNum;

    protected override void OnStart()
    {
        if (meshType == MeshType.Mesh)
        {
            mesh = GetComponent<MeshRenderer>();
            // The glow is recomputed only when this timer fires, first after 1 s and then every
            // second, so it changes in steps rather than smoothly.
            CallRepeating(nameof(MeshGlow), 1f, 1f);
        }
        else if (meshType == MeshType.skinMesh)
        {
            ThisMesh = GetComponent<SkinnedMeshRenderer>();
            CallRepeating(nameof(SkinGlow), 1f, 1f);
        }
    }

    public void MeshGlow() => Glow(mesh);

    public void SkinGlow() => Glow(ThisMesh);

    private void Glow(Renderer? renderer)
    {
        if (renderer == null) return;
        var materials = renderer.Materials;
        // An index outside the renderer's materials leaves the glow untouched instead of throwing.
        if (MaterialNum < 0 || MaterialNum >= materials.Length) return;
        // Calls one second apart move the wave by its whole height, so a value v is followed by 3
        // - v. A call at 1.1 s gives 2.7, clamped to 1, and the next at 2.1 s gives 0.3: bright
        // and dim alternate.
        float glow = Math.Clamp(Mathx.PingPong(GameTime.Now * 3f, 3f), 0f, 1f);
        materials[MaterialNum].SetColor(Material.EmissionProperty, Color.Lerp(Color.Black, Color.White, glow));
    }
}

/// <summary>Scrolls one of its materials' texture for ever, a fixed step every physics step.</summary>
public sealed class OffsetMaterial : Component
{
    public OffsetDirection Direction;
    public Material? material;
    public float ofset;
    public int matNum;
    public float speed = 0.00025f;

    protected override void OnStart()
    {
        var materials = GetComponent<Renderer>()?.Materials ?? [];
        // An out-of-range matNum, or an object without a renderer, leaves material null and the
        // scroll has nothing to write to.
        material = matNum >= 0 && matNum < materials.Length ? materials[matNum] : null;
    }

    protected override void OnPhysicsStep()
    {
        // The offset accumulates without wrapping; at the default speed it takes 4000 steps to
        // reach 1, one full width of the texture.
        ofset += speed;
        if (material == null) return;
        material.TextureOffset = Direction switch
        {
            OffsetDirection.up => new Vector2(0f, -ofset),
            OffsetDirection.down => new Vector2(0f, ofset),
            OffsetDirection.left => new Vector2(ofset, 0f),
            _ => new Vector2(-ofset, 0f),
        };
    }
}

/// <summary>Dresses its mesh in one texture picked at random.</summary>
public sealed class RandomTexture : Component
{
    public Texture[] textures = [];
    public int Seed = 3;

    protected override void OnStart()
    {
        if (textures.Length == 0 || GetComponent<MeshRenderer>()?.Material is not { } m) return;
        // The seed fixes the pick: the same Seed and the same number of textures give the same
        // index on every start. The upper bound of Next is exclusive, so the index stays inside
        // the array.
        m.MainTexture = textures[new Random(Seed).Next(0, textures.Length)];
    }
}

/// <summary>The scene's shared effects; the drop effect is copied in where something falls.</summary>
public sealed class EffectsContainer : Component
{
    private static SceneInstance<EffectsContainer> _instance;

    public Template? DropedEffect;
    public Template? ConfettiEffect;

    public static EffectsContainer? instance => _instance.Value;

    protected override void OnStart() => _instance.Set(this);

    /// <summary>
    /// Without a template the call does nothing, so callers need not check for one.
    /// </summary>
    public void DroppedFx(Vector3 position, Quaternion rotation) => DropedEffect?.Instantiate(position, rotation);
}

/// <summary>A wobble for bound scene events: the object stretches sideways with an elastic wind-up, over and over.</summary>
public sealed class Glide_Position : Component
{
    public void StartTweening() =>
        Tween.Scale(Transform, new Vector3(1.25f, 1f, 1f), 1f).SetEase(Ease.InElastic).SetLoops(-1);

    public void StopTweening() => Tween.Kill(Transform);
}

/// <summary>Shows <see cref="Punk"/> for 3 s when the player rides in, at most once every 13 s.</summary>
public sealed class Glide_ScaleOnStart : Component
{
    public const float ShowSeconds = 3f, RestSeconds = 10f;

    public bool IsPlaying;
    public SceneObject? Punk;

    protected override void OnTriggerEnter(IContactCollider other)
    {
        if (other.Object.CompareTag(Tags.Player)) StartRoutine(Show());
    }

    private System.Collections.IEnumerator Show()
    {
        // The test sits inside the routine, so an entry during the show or the rest ends here and
        // is dropped, not queued. After an entry at 0 s, one at 5 s does nothing and one at 14 s
        // shows again.
        if (IsPlaying) yield break;
        Punk?.SetActive(true);
        // Set before the first wait, so that a second entry already finds it true.
        IsPlaying = true;
        yield return Wait.Seconds(ShowSeconds);
        Punk?.SetActive(false);
        yield return Wait.Seconds(RestSeconds);
        IsPlaying = false;
    }
}

/// <summary>Its children pop into view one after another.</summary>
public sealed class SerialSize_Glide : Component
{
    public const float PopSeconds = 2f, Between = 0.01f;

    public int MaxCount, CurrentCount;

    protected override void OnStart()
    {
        MaxCount = Transform.ChildCount;
        // All children are hidden before the first Pop, so those still waiting their turn are not
        // seen at full size.
        for (int i = 0; i < MaxCount; i++) Transform.GetChild(i).LocalScale = Vector3.Zero;
        Pop();
    }

    public void Pop()
    {
        // Ends the chain after the last child, and covers an object with no children.
        if (CurrentCount >= MaxCount) return;
        Tween.Scale(Transform.GetChild(CurrentCount), Vector3.One, PopSeconds).SetEase(Ease.InElastic).OnStart(() =>
        {
            // The count moves on when this child's tween starts, not when it ends, and the next
            // Pop follows 0.01 s later. The 2 s pops therefore overlap almost entirely, and the
            // increment must come before that call or the same child would be picked again.
            CurrentCount++;
            CallLater(nameof(Pop), Between);
        });
    }
}

/// <summary>Grows its object from nothing when it starts.</summary>
public sealed class ScaleOnEnable : Component
{
    public const float Seconds = 3f;

    protected override void OnStart()
    {
        Transform.LocalScale = Vector3.Zero;
        // The end size is one on each axis, whatever scale the scene gave the object.
        Tween.Scale(Transform, Vector3.One, Seconds).SetEase(Ease.InOutFlash);
    }
}
