using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Game.Mission;

namespace Brimvale.Game.Vehicles;

/// <summary>
/// Moves a train along its track at a speed set by the mission manager's train slider: the slider's value times
/// <see cref="speedPerSliderUnit"/> metres per second (so 0 stands still). The track is the polyline through
/// <see cref="track"/>'s points in order; the train stops at its last point. The locomotive (this object) is
/// placed at the distance travelled and each of <see cref="wagons"/> the given length further back, every car
/// facing along the rails under it, so the train bends through curves.
/// </summary>
public sealed class TrainMotion : Behaviour
{
    /// <summary>Rail points in running order; the first is where the train starts.</summary>
    public List<GameObject?> track = new();
    /// <summary>Metres per second for each unit of the slider's value.</summary>
    public float speedPerSliderUnit = 0.9f;
    /// <summary>Cars behind the locomotive, in order.</summary>
    public List<GameObject?> wagons = new();
    /// <summary>Distance, metres along the rails, from the locomotive's origin to each wagon's.</summary>
    public List<float> wagonOffsets = new();
    /// <summary>Metres along the rails from the first point; where the locomotive starts.</summary>
    public float distance;

    /// <summary>How far apart the two rail samples are that give a car its heading (about a car's bogie spacing).</summary>
    const float HeadingSpan = 4f;

    Vector3[] _points = System.Array.Empty<Vector3>();
    float[] _at = System.Array.Empty<float>();

    /// <summary>Length of the track, metres.</summary>
    public float length => _at.Length > 0 ? _at[^1] : 0f;

    public override void Start()
    {
        int n = 0;
        for (int i = 0; i < track.Count; i++) if (track[i] != null) n++;
        _points = new Vector3[n];
        _at = new float[n];
        int k = 0;
        for (int i = 0; i < track.Count; i++)
        {
            var p = track[i];
            if (p == null) continue;
            _points[k] = p.transform.position;
            _at[k] = k == 0 ? 0f : _at[k - 1] + Vector3.Distance(_points[k - 1], _points[k]);
            k++;
        }
        if (n < 2) Log.Warning("TrainMotion on '" + gameObject.name + "': the track needs two points or more; the train stays put");
        Place();
    }

    public override void Update()
    {
        if (_points.Length < 2) return;
        var gm = GameManager.instance;
        float value = gm != null && gm.trainSlider != null ? gm.trainSlider.value : 0f;
        distance = Math.Clamp(distance + value * speedPerSliderUnit * Time.deltaTime, 0f, length);
        Place();
    }

    void Place()
    {
        if (_points.Length < 2) return;
        PlaceCar(transform, distance);
        for (int i = 0; i < wagons.Count; i++)
        {
            var w = wagons[i];
            if (w == null) continue;
            float back = i < wagonOffsets.Count ? wagonOffsets[i] : 0f;
            PlaceCar(w.transform, distance - back);
        }
    }

    void PlaceCar(Transform car, float s)
    {
        var front = PointAt(s + HeadingSpan * 0.5f);
        var rear = PointAt(s - HeadingSpan * 0.5f);
        car.position = PointAt(s);
        var dir = front - rear;
        if (dir.LengthSquared() > 1e-6f) car.rotation = Quaternion.LookRotation(dir);
    }

    /// <summary>The point s metres along the rails; before the start and past the end the line runs on straight.</summary>
    public Vector3 PointAt(float s)
    {
        int last = _points.Length - 1;
        int i = 0;
        while (i < last - 1 && s > _at[i + 1]) i++;
        float span = _at[i + 1] - _at[i];
        float f = span > 1e-6f ? (s - _at[i]) / span : 0f;
        return Vector3.Lerp(_points[i], _points[i + 1], f);
    }
}
