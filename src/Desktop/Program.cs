Console.WriteLine("parktown");
