using System.Collections;
using System.Globalization;
using System.Numerics;
using Snowyard.Engine;
using EngineTerrain = Snowyard.Engine.Terrain;

namespace Snowyard.Game;

/// <summary>
/// Digging and load transfer on the level's manager object: lowers the dig terrain under the buckets,
/// fills and empties the excavator bucket, counts the truck's loads, plays the truck's unloading and ends
/// the loading and tipping levels. It backs up the dig terrain when the level starts and writes the backup
/// back when the level ends or the application quits, so no dig outlives its level.
/// </summary>
public sealed class RaiseLowerTerrain : Behaviour
{
    // The levels this component treats by number, as the design gives them: 13 and 17 dig and load the truck
    // (13 on the first site, 17 on the second, each with its own bucket load and effects), 14 and 18 tip the
    // loaded truck (18 with the second set of loads and dust), 3 and 28 take the loader into a dig site.

    // The calls into the flow and the level set-up, wired by the scene builder (tests wire recorders): the
    // showcase camera (given this manager object), the flow's success after the load is tipped, and one
    // objective item counted.
    public Action<GameObject>? Showcase;
    public Action? OnSuccessAfter;
    public Action? EnemyKilled;

    // Terrains
    public EngineTerrain? myTerrain;
    public EngineTerrain?[] Terrain = new EngineTerrain?[5];
    public int SmoothArea;

    // Filled at set-up
    public int xResolution, zResolution;
    public float[,]? heightMapBackup;
    public int alphaMapWidth, alphaMapHeight, numOfAlphaLayers;
    public float[,,]? alphaMapBackup;

    // Dig points
    public GameObject? Diggerposition;
    public GameObject? diggerPosition1;
    public Vector3 pos;

    // Truck and bucket loads (set A, set B)
    public int numberofbuckets;
    public GameObject? MudOBJ, MudOBJ1;
    public GameObject? TruckCol;
    public GameObject? BucketMud, BucketMud1;
    public GameObject? OutsideMudOBj, OutsideMudOBj1;
    public GameObject?[] MudPosition = new GameObject?[5];
    public GameObject?[] OutsideMudPosition = new GameObject?[4];
    public GameObject?[] FilledText = new GameObject?[5];
    public GameObject?[] particals = Array.Empty<GameObject?>();
    public GameObject? TruckEmptyParticals, TruckEmptyParticals1;

    public bool checkforsuccess = true;

    public const float DigStep = -0.0005f;

    private readonly DigKernel _kernel = new();

    private static int Level => GlobalScripts.CurrLevelIndex;

    /// <summary>Terrain selection: which terrain is dug and which terrains show, by level.</summary>
    protected override void Awake()
    {
        switch (Level)
        {
            case 3:
                myTerrain = TerrainAt(2);
                ShowTerrains(false, false, true);
                break;
            case >= 9 and <= 12:
            case 20 or 21:
                ShowTerrains(true, false, false);
                break;
            case 13:
                myTerrain = TerrainAt(0);
                ShowTerrains(true, true, false);
                break;
            case 15 or 16:
                ShowTerrains(false, true, false);
                break;
            case 17:
                myTerrain = TerrainAt(1);
                ShowTerrains(false, true, false);
                break;
            case 28:
                myTerrain = TerrainAt(3);
                ShowTerrains(false, false, false);
                SetActive(TerrainAt(3), true);
                break;
            case >= 32 and <= 34:
                myTerrain = TerrainAt(4);
                ShowTerrains(false, false, false);
                SetActive(TerrainAt(4), true);
                break;
            default:
                ShowTerrains(false, false, false);
                break;
        }
    }

    /// <summary>Set-up: backs up the whole dig terrain and prepares the truck for the level.</summary>
    protected override void Start()
    {
        if (myTerrain is null)
        {
            Log.Warning($"RaiseLowerTerrain on '{Name}': no dig terrain for level {Level}; digging and the terrain reset are off.");
        }
        else
        {
            var data = myTerrain.Data;
            TerrainBackup.Sizes(data, out xResolution, out zResolution, out alphaMapWidth, out alphaMapHeight, out numOfAlphaLayers);
            TerrainBackup.Take(data, out var heights, out var alphas);
            heightMapBackup = heights;
            alphaMapBackup = alphas;
        }

        if (Level is 13 or 17)
        {
            SetActive(TruckCol, true);
            GlobalScripts.TruckEmptyAngle = false;
            GlobalScripts.SuccessConditionforSnow = false;
            numberofbuckets = 0;
        }
        else
        {
            SetActive(TruckCol, false);
        }

        if (Level is 14 or 18)
        {
            FullTruck();
            GlobalScripts.TruckEmptyAngle = false;
        }

        SetActive(OutsideMudOBj, false);

        // Terrain[0] and Terrain[1] as the selection table has them (again, after everything else).
        switch (Level)
        {
            case >= 9 and <= 12:
            case 20 or 21:
                ShowTerrains(true, false, null);
                break;
            case 13:
                ShowTerrains(true, true, null);
                break;
            case 15 or 16 or 17:
                ShowTerrains(false, true, null);
                break;
            default:
                ShowTerrains(false, false, null);
                break;
        }
    }

    protected override void Update()
    {
        // A. Bucket emptying.
        if (GlobalScripts.bucketfilled && GlobalScripts.RequiredAngleEmpty)
        {
            if (GlobalScripts.bucketinTruck && GlobalScripts.bucketMoved)
            {
                Log.Info("Seccess Mud is in truck");
                GlobalScripts.bucketfilled = false;
                GlobalScripts.bucketEmpty = true;
                ActivateParticals();
                GlobalScripts.BucketAudioEmpting = true;
                Invoke(nameof(particalsoff), 2f);
                if (GlobalScripts.TruckisEmpty)
                {
                    AdvanceLoadStage();
                    SetActive(Level == 17 ? BucketMud1 : BucketMud, false);
                }
            }

            if (!GlobalScripts.bucketinTruck && !GlobalScripts.bucketinGround)
            {
                Log.Info("Mud did not go in truck");
                GlobalScripts.bucketfilled = false;
                GlobalScripts.bucketEmpty = true;
                SetActive(BucketMud, false);
                SetActive(BucketMud1, false);
                ActivateParticals();
                GlobalScripts.BucketAudioEmpting = true;
                Invoke(nameof(particalsoff), 2f);
            }
        }

        // B. Loader digging: every frame the loader's bucket stays in the ground.
        if (GlobalScripts.LoaderbucketinGround && Level is 28 or 3)
            DigAt(diggerPosition1, 10);

        // C. Excavator digging, and filling at the fill angle.
        if (GlobalScripts.bucketinGround && GlobalScripts.bucketMoved)
        {
            DigAt(Diggerposition, 4);
            if (GlobalScripts.bucketEmpty && GlobalScripts.RequiredAngleFill)
            {
                DigAt(Diggerposition, 4);
                GlobalScripts.bucketfilled = true;
                GlobalScripts.bucketEmpty = false;
                GlobalScripts.bucketMoved = false;
                SetActive(Level == 17 ? BucketMud1 : BucketMud, true);
                GlobalScripts.BucketAudioFilling = true;
                Invoke(nameof(AudioOff), 2f);
                Log.Info("Bucket is now filled with mud");
            }
        }

        // D. Truck tipping.
        if (GlobalScripts.TruckisFull && GlobalScripts.TruckEmptyAngle)
        {
            GlobalScripts.TruckisEmpty = true;
            GlobalScripts.TruckisFull = false;
            GlobalScripts.TruckAudioEmpting = true;
            SetActive(Level == 18 ? TruckEmptyParticals1 : TruckEmptyParticals, true);
            StartCoroutine(EmptyTruck());
        }
    }

    protected override void OnApplicationQuit() => Restore();

    /// <summary>The bucket's contact point, handed over by the bucket when it enters the terrain.</summary>
    public void setposition(GameObject marker)
    {
        Diggerposition = marker;
        Log.Info("Position is set");
    }

    /// <summary>Puts the dig terrain back as it was when the level started.</summary>
    public void ResetTerrain() => Restore();

    /// <summary>Same as <see cref="ResetTerrain"/>.</summary>
    public void resetTerrain() => Restore();

    /// <summary>A full load in the truck (the tipping levels start like this).</summary>
    public void FullTruck()
    {
        var load = Level == 18 ? MudOBJ1 : MudOBJ;
        SetActive(load, true);
        CopyPose(load, At(MudPosition, 4));
        GlobalScripts.TruckisEmpty = false;
        GlobalScripts.TruckisFull = true;
        SetActive(TruckCol, false);
    }

    public void Success()
    {
        GlobalScripts.SuccessConditionforSnow = false;
        OnSuccessAfter?.Invoke();
        Log.Info("Mission Success");
    }

    public void particalsoff()
    {
        Log.Info("Partical off");
        foreach (var p in particals) SetActive(p, false);
        GlobalScripts.BucketAudioEmpting = false;
    }

    public void AudioOff() => GlobalScripts.BucketAudioFilling = false;

    public void ActivateParticals()
    {
        if (Level == 13) SetActive(At(particals, 0), true);
        else if (Level == 17) SetActive(At(particals, 1), true);
        Log.Info("Partical On");
    }

    /// <summary>Hides a notice after 4 s.</summary>
    public IEnumerator Textoff(GameObject? text)
    {
        yield return new WaitForSeconds(4f);
        SetActive(text, false);
    }

    /// <summary>The truck's unloading: the load sinks in the bed while the heap outside grows.</summary>
    public IEnumerator EmptyTruck()
    {
        bool setB = Level == 18;
        var load = setB ? MudOBJ1 : MudOBJ;
        var heap = setB ? OutsideMudOBj1 : OutsideMudOBj;

        CopyPose(load, At(MudPosition, 3));
        CopyPose(heap, At(OutsideMudPosition, 0));
        SetActive(heap, true);
        yield return new WaitForSeconds(1f);

        CopyPose(load, At(MudPosition, 2));
        CopyPose(heap, At(OutsideMudPosition, 1));
        yield return new WaitForSeconds(1f);

        CopyPose(load, At(MudPosition, 1));
        CopyPose(heap, At(OutsideMudPosition, 2));
        yield return new WaitForSeconds(1f);

        CopyPose(load, At(MudPosition, 0));
        yield return new WaitForSeconds(0.05f);

        SetActive(load, false);
        CopyPose(heap, At(OutsideMudPosition, 3));
        SetActive(TruckEmptyParticals, false);
        SetActive(TruckEmptyParticals1, false);
        GlobalScripts.TruckAudioEmpting = false;
        // The heap stays where it fell when the truck drives off.
        heap?.Transform.SetParent(null, worldPositionStays: true);
        ShowcaseCamera();
        yield return new WaitForSeconds(5f);

        Log.Info(Time.SinceStart.ToString(CultureInfo.InvariantCulture));
        if (Level is 14 or 18 && GlobalScripts.SuccessCondition)
        {
            yield return new WaitForSeconds(2f);
            GlobalScripts.SuccessCondition = false;
            GlobalScripts.TruckEmptyAngle = false;
            Success();
        }
        yield return null;
    }

    /// <summary>For a control or event of the scene: counts once towards the level's objectives.</summary>
    public void SuccessCondition(int value)
    {
        if (!checkforsuccess) return;
        checkforsuccess = false;
        EnemyKilled?.Invoke();
        Log.Info("SSSSSSSSSSSSSSSSSuccesssss");
    }

    /// <summary>
    /// One dig step: the square patch around <paramref name="point"/> (relative to the dig terrain's origin)
    /// is rebuilt from its centre sample moved by <paramref name="incdec"/>, in shrinking passes (<see cref="DigKernel"/>).
    /// </summary>
    public void raiselowerTerrainArea(Vector3 point, int lenx, int lenz, int smooth, float incdec)
    {
        if (myTerrain is null) return;
        _kernel.Dig(myTerrain.Data, point, xResolution, zResolution, lenx, lenz, smooth, incdec);
    }

    private void DigAt(GameObject? marker, int len)
    {
        if (marker is null || myTerrain is null) return;
        pos = marker.Transform.Position - myTerrain.Transform.Position;
        raiselowerTerrainArea(pos, len, len, SmoothArea, DigStep);
    }

    private void AdvanceLoadStage()
    {
        if (Level == 17)
        {
            switch (numberofbuckets)
            {
                case 0:
                    SetActive(MudOBJ1, true);
                    CopyPose(MudOBJ1, At(MudPosition, 1));
                    StartCoroutine(Textoff(At(FilledText, 1)));
                    numberofbuckets = 1;
                    break;
                case 1:
                    CopyPose(MudOBJ1, At(MudPosition, 3));
                    StartCoroutine(Textoff(At(FilledText, 3)));
                    numberofbuckets = 2;
                    break;
                case 2:
                    CopyPose(MudOBJ1, At(MudPosition, 4));
                    SetActive(At(FilledText, 4), true);
                    StartCoroutine(Textoff(At(FilledText, 4)));
                    numberofbuckets = 0;
                    TruckBecomesFull();
                    break;
            }
            return;
        }

        switch (numberofbuckets)
        {
            case 0:
                SetActive(MudOBJ, true);
                CopyPose(MudOBJ, At(MudPosition, 1));
                StartCoroutine(Textoff(At(FilledText, 1)));
                numberofbuckets = 1;
                break;
            case 1:
                CopyPose(MudOBJ, At(MudPosition, 3));
                StartCoroutine(Textoff(At(FilledText, 1)));
                numberofbuckets = 4;
                break;
            case 4:
                CopyPose(MudOBJ, At(MudPosition, 4));
                SetActive(At(FilledText, 4), true);
                StartCoroutine(Textoff(At(FilledText, 4)));
                numberofbuckets = 0;
                TruckBecomesFull();
                break;
        }
    }

    private void TruckBecomesFull()
    {
        GlobalScripts.TruckisEmpty = false;
        GlobalScripts.TruckisFull = true;
        SetActive(TruckCol, false);
        if (Level is 13 or 17)
        {
            ShowcaseCamera();
            if (myTerrain is not null) myTerrain.GameObject.SetActive(false);
            Invoke(nameof(Success), 4f);
        }
    }

    private void ShowcaseCamera() => Showcase?.Invoke(GameObject);

    private void Restore()
    {
        // First the tyre marks and the height stamps: the dig terrain's own backup below has the last word.
        GetComponent<TyreMarks>()?.Restore();
        GetComponent<TerrainStamps>()?.Restore();
        if (myTerrain is null) return;
        myTerrain.GameObject.SetActive(true);
        TerrainBackup.Restore(myTerrain.Data, heightMapBackup, alphaMapBackup);
        Log.Info("Terrain Reset");
    }

    private EngineTerrain? TerrainAt(int i) => i < Terrain.Length ? Terrain[i] : null;

    private void ShowTerrains(bool t0, bool t1, bool? t2)
    {
        SetActive(TerrainAt(0), t0);
        SetActive(TerrainAt(1), t1);
        if (t2 is bool show) SetActive(TerrainAt(2), show);
    }

    private static void SetActive(EngineTerrain? terrain, bool active) => terrain?.GameObject.SetActive(active);

    private static void SetActive(GameObject? obj, bool active) => obj?.SetActive(active);

    private static GameObject? At(GameObject?[] items, int i) => i < items.Length ? items[i] : null;

    /// <summary>A pose here is the marker's world position and local scale; the rotation stays.</summary>
    private static void CopyPose(GameObject? obj, GameObject? marker)
    {
        if (obj is null || marker is null) return;
        obj.Transform.Position = marker.Transform.Position;
        obj.Transform.LocalScale = marker.Transform.LocalScale;
    }
}
