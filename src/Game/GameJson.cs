using System.Text.Json.Serialization;
using Kestrine.Observer;

/// <summary>
/// The game's saved records, settings and content files, read and written without reflection. A type stored
/// through <c>PlainJson</c> belongs here (a test holds every saved type to it).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(List<JobGenerator>))]
[JsonSerializable(typeof(JobGenerator))]
[JsonSerializable(typeof(List<Achievement>))]
[JsonSerializable(typeof(Achievement))]
[JsonSerializable(typeof(List<MessageData>))]
[JsonSerializable(typeof(MessageData))]
[JsonSerializable(typeof(List<ScheduledMessageData>))]
[JsonSerializable(typeof(ScheduledMessageData))]
[JsonSerializable(typeof(CampaignSender))]
[JsonSerializable(typeof(CampaignRank))]
[JsonSerializable(typeof(CampaignMessage))]
[JsonSerializable(typeof(CampaignContinue))]
[JsonSerializable(typeof(StringContainer))]
[JsonSerializable(typeof(AppLinks))]
[JsonSerializable(typeof(EndpointSettings))]
[JsonSerializable(typeof(PHPManager.JSONPackage))]
[JsonSerializable(typeof(ServicesKit.KitState))]
[JsonSerializable(typeof(ObserverSettings))]
[JsonSerializable(typeof(List<HackRecord>))]
[JsonSerializable(typeof(HackRecord))]
[JsonSerializable(typeof(List<HackTotals>))]
[JsonSerializable(typeof(HackTotals))]
internal sealed partial class GameJson : JsonSerializerContext
{
}
