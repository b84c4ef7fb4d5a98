namespace GearRun.Libs.AI;

/// <summary>What an actor's input tasks sensed; each kind of actor AI brings its own kind.</summary>
public class AIInput
{
}
