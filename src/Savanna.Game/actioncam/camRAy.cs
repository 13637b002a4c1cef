using System.Globalization;
using System.Numerics;
using Savanna.Game.player;
using Savanna.Game.wildlife;
using Savanna.Runtime;
using Savanna.Runtime.Rendering;
using Savanna.Runtime.UI;

namespace Savanna.Game.actioncam;

/// <summary>
/// Tells the player what lies under the crosshair. It sits on the view camera's object and casts one ray
/// a frame along the line of sight: over an animal's body zone the aim mark turns green, a text names
/// the zone ("HEAD" or "BODY"), another gives the distance in metres, and the animal is outlined; over
/// anything else the mark turns red and the texts go; over nothing the display stays as it was.
/// As a preset it is the plain base one, with a log line on the first detection.
/// </summary>
public class camRAy : AS_ActionPreset
{
    public Image? simpleAim;
    public Text? showDistance;
    public Text? BodyDetectiontext;

    /// <summary>The outline this behaviour last switched on; it belongs to the animal.</summary>
    public OutlineHighlight? temphig;

    /// <summary>How far the aim ray reaches, metres.</summary>
    public const float RayLength = 2000f;

    /// <summary>The tag of a head zone; compared exactly.</summary>
    public const string HeadTag = "Head";

    public const string HeadText = "HEAD";
    public const string BodyText = "BODY";

    /// <summary>The line the first-detection hook writes.</summary>
    public const string FirstDetectedLine = "FirstDetected";

    public static readonly Color OffTarget = new(1f, 0f, 0f, 1f);
    public static readonly Color OnTarget = new(0f, 1f, 0f, 1f);

    // The distance text is rebuilt only when the whole metres change, so aiming allocates nothing.
    private int _shownMetres = int.MinValue;
    private string _metresText = "";

    // Unlike the other presets it does not look for the action camera; the camera fills it in when it lists it.
    protected override void Started()
    {
    }

    public override void FirstDetected(AS_Bullet bullet, AS_BulletHiter target, Vector3 point)
    {
        Log.Info(FirstDetectedLine);
        base.FirstDetected(bullet, target, point);
    }

    protected override void Frame()
    {
        var eye = Owner;
        var origin = eye.Position;
        if (!Runtime.Physics.Raycast(origin, eye.Forward, out var hit, RayLength)) return;
        var hitObject = hit.Collider!.Owner;

        if (hitObject.Layer != Layers.HitZone)
        {
            simpleAim!.Color = options.CueColours.OffTarget;
            temphig?.SwitchOff();
            showDistance!.Enabled = false;
            BodyDetectiontext!.Enabled = false;
            return;
        }

        var zone = hitObject.Find<Hit_Body>();
        if (zone is null) return;

        simpleAim!.Color = options.CueColours.OnTarget;
        var outline = zone.hig;
        // Another animal's outline (or none) takes over: the one lit before goes out, so only the
        // aimed animal is ever outlined.
        if (temphig is not null && temphig != outline) temphig.SwitchOff();
        temphig = outline;
        temphig?.SwitchOn();

        BodyDetectiontext!.Enabled = true;
        bool head = hitObject.Tag == HeadTag;
        BodyDetectiontext.Content = options.CueColours.ZoneText(head, head ? HeadText : BodyText);
        BodyDetectiontext.Color = options.CueColours.Zone(head);

        showDistance!.Enabled = true;
        showDistance.Content = Metres(Vector3.Distance(hitObject.Position, origin));
    }

    /// <summary>A distance as whole metres followed by "M": 152.4 shows as "152M".</summary>
    public static string FormatDistance(float metres) => MathF.Round(metres).ToString("0", CultureInfo.InvariantCulture) + "M";

    private string Metres(float metres)
    {
        int whole = (int)MathF.Round(metres);
        if (whole != _shownMetres)
        {
            _shownMetres = whole;
            _metresText = FormatDistance(metres);
        }
        return _metresText;
    }
}
