"""Objects the importer makes: linked into the recording's collection and marked with the recording they show."""

RECORDING_PROPERTY = "sparrowcap_recording"


def link(collection, obj, report, role):
    collection.objects.link(obj)
    obj[RECORDING_PROPERTY] = report.recording.folder
    report.objects[role] = obj.name
    return obj
