namespace Morrowick.Game.Tests;

/// <summary>A level that holds every kind of object the format has, so a field can be put into (or taken from) each.</summary>
public static class LevelSchemaSample
{
    public const string Full = """
    {
      "$schema": "level.schema.json",
      "name": "Full",
      "track": { "nodes": [[0, 0, 0], [0, 0, 60], [0, 0, 130]], "profile": { "width": 6 } },
      "player": { "forwardSpeed": 9 },
      "skaters": [ { "distance": 20 } ],
      "coins": [ { "distance": 30 } ],
      "barriers": [ { "distance": 60, "slide": { "amplitude": 1, "period": 2 } }, { "distance": 70, "width": 2, "offset": 1, "swing": { "angle": 60, "period": 3 } } ],
      "slicers": [ { "distance": 80, "slide": { "amplitude": 1, "period": 2 } } ],
      "finishLine": { "distance": 120 },
      "levelEnd": { "ramp": {}, "jump": {}, "fall": {}, "landmarks": ["100"], "finalStage": {}, "tuning": {} },
      "look": { "scenery": "snow" }
    }
    """;
}
