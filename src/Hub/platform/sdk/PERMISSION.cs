using VexaEngine.Lua;
/// <summary>Runtime permissions as one 64-bit set: bit n for the n-th entry.</summary>
[Flags]
[LuaBind]
public enum PERMISSION : long
{
    /// <summary>Reading the calendar.</summary>
    kReadCalendar = 1L << 0,
    /// <summary>Writing the calendar.</summary>
    kWriteCalendar = 1L << 1,
    /// <summary>The camera.</summary>
    kCamera = 1L << 2,
    /// <summary>Reading the contacts.</summary>
    kReadContacts = 1L << 3,
    /// <summary>Writing the contacts.</summary>
    kWriteContacts = 1L << 4,
    /// <summary>Listing the device's accounts.</summary>
    kGetAccounts = 1L << 5,
    /// <summary>Precise location.</summary>
    kAccessFineLocation = 1L << 6,
    /// <summary>Approximate location.</summary>
    kAccessCoraseLocation = 1L << 7,
    /// <summary>The microphone.</summary>
    kRecordAudio = 1L << 8,
    /// <summary>Reading the phone's state.</summary>
    kReadPhoneState = 1L << 9,
    /// <summary>Placing calls.</summary>
    kCallPhone = 1L << 10,
    /// <summary>Reading the call log.</summary>
    kReadCallLog = 1L << 11,
    /// <summary>Writing the call log.</summary>
    kWriteCallLog = 1L << 12,
    /// <summary>Adding voicemail.</summary>
    kAddVoicemail = 1L << 13,
    /// <summary>Internet calls.</summary>
    kUseSIP = 1L << 14,
    /// <summary>Seeing outgoing calls.</summary>
    kProcessOutgoingCalls = 1L << 15,
    /// <summary>Body sensors.</summary>
    kBodySensors = 1L << 16,
    /// <summary>Sending text messages.</summary>
    kSendSMS = 1L << 17,
    /// <summary>Reading text messages.</summary>
    kReadSMS = 1L << 18,
    /// <summary>Receiving text messages.</summary>
    kReceiveSMS = 1L << 19,
    /// <summary>Receiving push messages.</summary>
    kReceiveWapPush = 1L << 20,
    /// <summary>Receiving picture messages.</summary>
    kReceiveMMS = 1L << 21,
    /// <summary>Reading shared storage.</summary>
    kReadExternalStorage = 1L << 22,
    /// <summary>Writing shared storage.</summary>
    kWriteExternalStorage = 1L << 23,
}
